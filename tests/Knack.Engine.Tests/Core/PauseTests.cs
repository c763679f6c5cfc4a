/*
 * Checks what a paused runtime holds still and what it lets through. Two counters, one marked
 * RunsWhilePaused, tally their callbacks while the host runs frames, and the totals are compared
 * before, during and after the pause. A scene load requested during a pause is covered too.
 */
using System.Collections;
using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Core;
using Knack.Engine.Tests.Fixtures;
using Knack.Engine.Ui;

namespace Knack.Engine.Tests.Core;

public sealed class PauseTests
{
    [Fact]
    public void PausedFrames_HoldTimeStepsSequencesAndTweens_AndCallOnlyWhatRunsWhilePaused()
    {
        Counter game = null!;
        MenuCounter menu = null!;
        UIButton button = null!;
        int clicks = 0;
        using var host = TestGame.Boot(_ =>
        {
            game = new SceneObject("Game").AddComponent<Counter>();
            menu = new SceneObject("Menu").AddComponent<MenuCounter>();
            var ui = new SceneObject("Button");
            ui.AddComponent<UIElement>().Size = new Vector2(2f, 2f);
            button = ui.AddComponent<UIButton>();
        }, TestGame.Empty);
        button.OnClick = () => clicks++;
        host.Frame();
        game.StartSequence(game.EveryFrame());
        game.Transform.MoveTo(new Vector3(10f, 0f, 0f), 1f);
        host.Frames(3);
        host.Runtime.Pause();
        // Everything that must stand still, captured as one tuple so that a single comparison
        // covers it.
        var before = (game.Updates, game.FixedUpdates, game.LateUpdates, game.SequenceFrames, game.Transform.Position, host.GameTime, host.Runtime.Clock.FrameCount);
        int menuUpdates = menu.Updates;

        for (int i = 0; i < 20; i++)
        {
            // Mixes short and very long frames, so elapsed time that leaked through the pause
            // would show as a step or a tween movement.
            host.Frame(i % 2 == 0 ? 0.05 : 5);
        }

        host.PointerDown(new Vector2(640f, 360f));
        host.PointerUp(new Vector2(640f, 360f));
        host.Frame();

        Assert.Equal(before, (game.Updates, game.FixedUpdates, game.LateUpdates, game.SequenceFrames, game.Transform.Position, host.GameTime, host.Runtime.Clock.FrameCount));
        // 20 frames in the loop and one for the click make 21 updates.
        Assert.Equal(menuUpdates + 21, menu.Updates);
        Assert.Equal(menu.Updates, menu.LateUpdates);
        Assert.Equal(1, clicks);

        host.Runtime.Resume();
        host.Frame();
        Assert.Equal(before.Updates + 1, game.Updates);
        Assert.Equal(before.SequenceFrames + 1, game.SequenceFrames);
        // The tween was still under way when the pause began, so one resumed frame must move the
        // object on.
        Assert.NotEqual(before.Position, game.Transform.Position);
        Assert.Equal(before.FrameCount + 1, host.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void LoadingAScene_EndsAPause_AndAPausedFrameCarriesTheLoadOut()
    {
        using var host = TestGame.Boot(TestGame.Empty, TestGame.Empty);
        host.Frame();
        host.Runtime.Pause();
        host.Frame();

        // Requested while paused. The next frame must both carry the load out and end the pause.
        SceneManager.LoadScene(1);
        host.Frame();

        Assert.Equal(1, host.ActiveScene.BuildIndex);
        Assert.False(host.Runtime.IsPaused);
    }

    /// <summary>
    /// Left unsealed so that MenuCounter inherits the same counting and differs just in its
    /// attribute.
    /// </summary>
    private class Counter : Behaviour
    {
        public int Updates { get; private set; }

        public int FixedUpdates { get; private set; }

        public int LateUpdates { get; private set; }

        public int SequenceFrames { get; private set; }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                // Yields before counting, so the first advance of the sequence adds nothing and
                // later ones add 1.
                yield return null;
                SequenceFrames++;
            }
        }

        protected internal override void OnUpdate() => Updates++;

        protected internal override void OnFixedUpdate() => FixedUpdates++;

        protected internal override void OnLateUpdate() => LateUpdates++;
    }

    [RunsWhilePaused]
    private sealed class MenuCounter : Counter;
}
