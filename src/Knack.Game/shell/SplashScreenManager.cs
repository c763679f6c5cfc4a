using Knack.Engine.Core;

namespace Knack.Shell;

/// <summary>
/// The start-up scene's only component: sets the frame rate, initialises the social-network SDK and
/// starts loading level 1. It acts once, before its first frame, and keeps no state.
/// </summary>
public sealed class SplashScreenManager : Behaviour
{
    protected override void OnStart()
    {
        Application.TargetFrameRate = LevelFlow.TargetFrameRate;

        // No initialisation-complete callback, no visibility-change callback, no authentication
        // response: the outcome is neither awaited nor examined.
        SocialNetwork.Initialize(string.Empty, string.Empty, string.Empty);

        SceneManager.LoadSceneAsync(LevelFlow.FirstLevelIndex);
    }
}
