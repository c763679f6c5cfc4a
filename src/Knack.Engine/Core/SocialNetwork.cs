namespace Knack.Engine.Core;

/// <summary>
/// The social-network SDK the game initialises at start-up. Nothing else of it is used, so the
/// initialisation only records that it happened.
/// </summary>
public static class SocialNetwork
{
    public static bool IsInitialized => EngineRuntime.Current.SocialNetworkInitialized;

    public static void Initialize(string appId, string clientToken, string options)
    {
        ArgumentNullException.ThrowIfNull(appId);
        ArgumentNullException.ThrowIfNull(clientToken);
        ArgumentNullException.ThrowIfNull(options);
        EngineRuntime.Current.SocialNetworkInitialized = true;
    }
}
