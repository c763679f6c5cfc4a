namespace Knack.Engine.Core;

/// <summary>
/// The social-network SDK the game initialises at start-up. Nothing else of it is used, so the
/// initialisation only records that it happened.
/// </summary>
public static class SocialNetwork
{
    /// <summary>Whether <see cref="Initialize"/> has been called in the current runtime.</summary>
    public static bool IsInitialized => EngineRuntime.Current.SocialNetworkInitialized;

    /// <summary>Initialises the SDK: records that it happened. Any strings are accepted, empty ones included.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public static void Initialize(string appId, string clientToken, string options)
    {
        ArgumentNullException.ThrowIfNull(appId);
        ArgumentNullException.ThrowIfNull(clientToken);
        ArgumentNullException.ThrowIfNull(options);
        EngineRuntime.Current.SocialNetworkInitialized = true;
    }
}
