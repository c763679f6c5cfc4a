/*
 * Drives a UI button through a headless host with scripted pointer events and checks when it
 * clicks, what it keeps from the scene's scripts and which hover and press states it shows. Boot
 * binds the button made by Button to a ClickCounter on the same object, so one component reports
 * both the clicks and the pointer input that scripts saw. Pointer calls come first, host.Frame
 * processes them, and results are read after that. The two scene-change tests boot two scenes of
 * their own and look up the watcher once the second is active.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Tests.Fixtures;
using Knack.Engine.Ui;

namespace Knack.Engine.Tests.Ui;

public class UIButtonTests
{
    // At 1280x720 the button covers x 490..790, y 72..136 (0.45 h by 0.09 h, lower middle).
    private static readonly Vector2 Inside = new(640, 100);
    private static readonly Vector2 AlsoInside = new(780, 130);
    /// <summary>
    /// Same x as Inside, but well above the button's upper edge near y 136.
    /// </summary>
    private static readonly Vector2 Outside = new(640, 300);

    /// <summary>Where the press and the release land, the clicks, and whether the scene sees the gesture.</summary>
    public static TheoryData<Vector2, Vector2, int, bool> PressAndRelease => new()
    {
        { Inside, Inside, 1, false },
        { Inside, AlsoInside, 1, false },
        { Inside, Outside, 0, false },
        { Outside, Inside, 0, true },
        { Outside, Outside, 0, true },
    };

    [Theory]
    [MemberData(nameof(PressAndRelease))]
    public void Click_NeedsThePressAndTheReleaseInside_AndAPressOnTheButtonIsTheButtonsAlone(Vector2 press, Vector2 release, int clicks, bool sceneSees)
    {
        var (host, counter) = Boot();

        host.PointerDown(press);
        host.Frame();
        host.PointerMove(release);
        host.Frame();
        host.PointerUp(release);
        host.Frame();

        Assert.Equal(clicks, counter.Clicks);
        int seen = sceneSees ? 1 : 0;
        // A gesture the scene sees is held in the press frame and the move frame but not in the
        // release frame: (1, 2, 1). One that begins on the button gives (0, 0, 0), even when
        // released outside.
        Assert.Equal((seen, 2 * seen, seen), (counter.PressesSeen, counter.HeldFramesSeen, counter.ReleasesSeen));
    }

    [Theory]
    [InlineData(0.08, false)]
    [InlineData(0.3, false)]
    [InlineData(0.5, true)]
    public void DoubleClickOnAButtonThatChangesTheScene_TheSecondClickNeverReachesTheNewScene(double apart, bool newSceneSees)
    {
        const double frame = 1.0 / 60.0;
        var host = TestGame.Boot(scene => Button(() => SceneManager.LoadScene(1)), scene => new SceneObject("Watcher").AddComponent<ClickCounter>());

        host.PointerDown(Inside);
        host.Frame(frame);
        host.PointerUp(Inside);
        host.Frame(frame);
        Assert.Equal("B", host.ActiveScene.Name);
        var watcher = host.FindFirst<ClickCounter>()!;

        // Two frames have passed since the first press, so taking them off puts the second press
        // the given time after the first: for 0.3 about 0.267 s remain to run.
        host.RunFor(apart - (2 * frame), frame);
        host.PointerDown(Inside);
        host.Frame(frame);
        host.Frame(frame);
        host.PointerUp(Inside);
        host.Frame(frame);

        int seen = newSceneSees ? 1 : 0;
        // The second press is held for two frames; the cap at 1 lets one flag stand for all three
        // counts.
        Assert.Equal((seen, seen, seen), (watcher.PressesSeen, Math.Min(watcher.HeldFramesSeen, 1), watcher.ReleasesSeen));
    }

    [Fact]
    public void PointerHeldOverASceneChange_TheNewSceneSeesItsHoldAndItsRelease_AndLaterPresses()
    {
        const double frame = 1.0 / 60.0;
        var host = TestGame.Boot(TestGame.Empty, scene => new SceneObject("Watcher").AddComponent<ClickCounter>());
        host.PointerDown(Outside);
        host.Frame(frame);
        SceneManager.LoadScene(1);
        host.Frame(frame);
        var watcher = host.FindFirst<ClickCounter>()!;

        // The press came before the change: the rest of its gesture is the new scene's to see.
        host.RunFor(1, frame);
        host.PointerUp(Outside);
        host.Frame(frame);
        // One second of 1/60 s frames gives the 60 held frames; neither the frame that changed the
        // scene nor the release frame adds one.
        Assert.Equal((0, 60, 1), (watcher.PressesSeen, watcher.HeldFramesSeen, watcher.ReleasesSeen));

        host.PointerDown(Outside);
        host.PointerUp(Outside);
        host.Frame(frame);
        // A press released within the same frame raises both of those counts but adds no held
        // frame.
        Assert.Equal((1, 60, 2), (watcher.PressesSeen, watcher.HeldFramesSeen, watcher.ReleasesSeen));
    }

    [Fact]
    public void Click_PressAndReleaseInOneFrame_Counts()
    {
        var (host, counter) = Boot();

        // No frame finds the pointer held here, so a button that only compared held states between
        // frames would miss this click.
        host.PointerDown(Inside);
        host.PointerUp(Inside);
        host.Frame();

        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void Click_ReleaseAndNextPressInOneFrame_ClicksOnceForEachPress()
    {
        var (host, counter) = Boot();

        host.PointerDown(Inside);
        host.Frame();
        // The release completes the first press, and the new press stays open until its own
        // release below.
        host.PointerUp(Inside);
        host.PointerDown(Inside);
        host.Frame();
        Assert.Equal(1, counter.Clicks);

        host.Frame();
        host.PointerUp(Inside);
        host.Frame();
        Assert.Equal(2, counter.Clicks);
    }

    [Fact]
    public void Click_RunsBeforeOnUpdateOfTheSameFrame()
    {
        var (host, counter) = Boot();
        int clicksSeenByUpdate = -1;
        counter.SceneObject.AddComponent<FrameProbe>().Probe = () => clicksSeenByUpdate = counter.Clicks;

        // Lets the probe record 0 first. If OnUpdate ran ahead of the click in the last frame it
        // would record 0 again; a probe that never ran would leave -1.
        host.Frame();
        host.PointerDown(Inside);
        host.PointerUp(Inside);
        host.Frame();

        Assert.Equal(1, clicksSeenByUpdate);
    }

    [Fact]
    public void Click_OfAButtonHiddenOrDisabledBetweenPressAndRelease_DoesNothing()
    {
        var (host, counter) = Boot();
        var button = host.FindFirst<UIButton>()!;

        host.PointerDown(Inside);
        host.Frame();
        // No frame runs between hiding and showing, so the button is active again at the release:
        // the deactivation itself has to drop the press.
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        host.PointerUp(Inside);
        host.Frame();

        host.PointerDown(Inside);
        host.Frame();
        button.Enabled = false;
        host.PointerUp(Inside);
        host.Frame();

        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void Click_FollowsTheLayoutAfterAResize()
    {
        var (host, counter) = Boot();
        host.Resize(640, 360);

        // At 640x360 the button spans about y 36 to 68, so the old point at y 100 misses and its
        // half, (320, 50), hits.
        host.PointerDown(Inside);
        host.PointerUp(Inside);
        host.Frame();
        Assert.Equal(0, counter.Clicks);

        host.PointerDown(Inside / 2f);
        host.PointerUp(Inside / 2f);
        host.Frame();
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void Click_OnACopiedButton_CallsTheCopiedTarget()
    {
        var (host, counter) = Boot();
        // The copied OnClick has to call the copy's own counter; still bound to the source's, it
        // would give (1, 0).
        var copy = SceneObject.Instantiate(counter.SceneObject);
        var copiedCounter = copy.GetComponent<ClickCounter>()!;

        // Both buttons lie on top of each other: the top-most (the copy, made later) takes the click.
        host.PointerDown(Inside);
        host.PointerUp(Inside);
        host.Frame();

        Assert.Equal((0, 1), (counter.Clicks, copiedCounter.Clicks));
    }

    [Fact]
    public void PointerStates_FollowThePointer_HoverOverIt_PressedOnlyWhileHeldOverIt()
    {
        var (host, counter) = Boot();
        var button = counter.GetComponent<UIButton>()!;
        var seen = new List<(bool Hovered, bool Pressed)>();
        void Step(Action act)
        {
            act();
            host.Frame();
            seen.Add((button.IsHovered, button.IsPressed));
        }

        Step(() => host.PointerMove(Outside));
        Step(() => host.PointerMove(Inside));
        Step(() => host.PointerDown(Inside));
        Step(() => host.PointerMove(Outside)); // dragged off: a release now would not click
        Step(() => host.PointerMove(AlsoInside));
        Step(() => host.PointerUp(AlsoInside));
        Step(() => host.PointerDown(Outside)); // a press begun elsewhere never presses the button
        Step(() => host.PointerMove(Inside));

        // Leaving while held clears both states, and coming back restores the press because the
        // gesture began on the button.
        Assert.Equal(
            [(false, false), (true, false), (true, true), (false, false), (true, true), (true, false), (false, false), (true, false)],
            seen);
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void PointerStates_OfAHiddenButton_AreCleared()
    {
        var (host, counter) = Boot();
        var button = counter.GetComponent<UIButton>()!;
        host.PointerDown(Inside);
        host.Frame();

        // The pointer stays down over the button's place, so only the hiding can clear the states.
        counter.SceneObject.SetActive(false);
        host.Frame();

        Assert.Equal((false, false), (button.IsHovered, button.IsPressed));
    }

    private static (HeadlessHost Host, ClickCounter Counter) Boot()
    {
        var host = TestGame.Boot(scene =>
        {
            // The handler is bound below, because the counter it calls is added to the button's
            // own object.
            var obj = Button(null);
            var counter = obj.AddComponent<ClickCounter>();
            obj.GetComponent<UIButton>()!.OnClick = counter.Count;
        });
        return (host, host.FindFirst<ClickCounter>()!);
    }

    private static SceneObject Button(Action? onClick)
    {
        var obj = new SceneObject("NextLevelButton");
        var element = obj.AddComponent<UIElement>();
        // Anchored at the bottom middle, with offset and size in window heights: at 720 high the
        // lower edge is at 0.1 * 720 = 72 and the upper at 72 + 0.09 * 720 = 136.8. The test
        // points at the top of the class depend on these numbers.
        element.Anchor = new Vector2(0.5f, 0f);
        element.Pivot = new Vector2(0.5f, 0f);
        element.Offset = new Vector2(0f, 0.1f);
        element.Size = new Vector2(0.45f, 0.09f);
        obj.AddComponent<UIImage>().Sprite = new Sprite("Button", 640, 160).RoundedRect(new(0.5f, 0.5f), new(0.96f, 0.84f), 0.3f, Vector4.One);
        obj.AddComponent<UIButton>().OnClick = onClick;
        return obj;
    }
}
