/*
 * Checks pointer and key state by sending events to a headless host and reading the input after a
 * frame has taken them in. Presses and releases show for a single frame, while held state lasts
 * until the release. The last test covers the random number generator, which also works on the
 * booted runtime.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Core;

public class InputTests
{
    [Fact]
    public void Pointer_IsHeldFromThePressFrameToTheFrameBeforeTheRelease()
    {
        var host = TestGame.Boot(TestGame.Empty);
        var input = host.Runtime.Input;

        host.PointerDown(new Vector2(10, 20));
        host.Frame();
        Assert.Equal((true, true, false), (input.PointerPressed, input.PointerHeld, input.PointerReleased));
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);
        Assert.True(Input.KeyPressed(KeyCode.Mouse0));

        // With no new event, the pressed state ends after its one frame and the held state goes
        // on.
        host.Frame();
        Assert.Equal((false, true, false), (input.PointerPressed, input.PointerHeld, input.PointerReleased));

        host.PointerUp(new Vector2(30, 40));
        host.Frame();
        Assert.Equal((false, false, true), (input.PointerPressed, input.PointerHeld, input.PointerReleased));
        Assert.Equal(new Vector2(30, 40), Input.PointerPosition);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_AreBothSeen_AndTheButtonIsNotHeld()
    {
        var host = TestGame.Boot(TestGame.Empty);

        host.PointerDown(Vector2.Zero);
        // Both events arrive before a single frame. Keeping just the final button state would lose
        // the click altogether.
        host.PointerUp(Vector2.Zero);
        host.Frame();

        Assert.True(Input.PointerPressed);
        Assert.True(Input.PointerReleased);
        Assert.False(Input.PointerHeld);
    }

    [Theory]
    [InlineData(float.NaN, 5f)]
    [InlineData(5f, float.NaN)]
    [InlineData(float.PositiveInfinity, 5f)]
    [InlineData(5f, float.NegativeInfinity)]
    public void NonFinitePointerPositions_AreIgnored_TheLastFiniteOneStays(float x, float y)
    {
        var host = TestGame.Boot(TestGame.Empty);
        var bad = new Vector2(x, y);

        host.PointerMove(new Vector2(10, 20));
        // Sent in the same frame as the good move, so the bad value must be dropped on arrival and
        // not overwrite (10, 20).
        host.PointerMove(bad);
        host.Frame();
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);

        // The button events still count; only the position is refused.
        host.PointerDown(bad);
        host.Frame();
        Assert.True(Input.PointerPressed);
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);

        host.PointerUp(bad);
        host.Frame();
        Assert.True(Input.PointerReleased);
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);
    }

    [Fact]
    public void Keys_UseTheirCodes_AndOutOfRangeCodesAreIgnored()
    {
        var host = TestGame.Boot(TestGame.Empty);

        // A letter key is sent as its lower-case character code, which matches KeyCode.R. The next
        // two codes lie above and below the accepted range and must not throw.
        host.KeyDown('r');
        host.KeyDown(100_000);
        host.KeyDown(-3);
        host.Frame();

        Assert.True(Input.KeyPressed(KeyCode.R));
        // Asking about a code out of range is allowed too and answers false.
        Assert.False(Input.KeyPressed(100_000));
        host.Frame();
        Assert.False(Input.KeyPressed(KeyCode.R));
        Assert.True(Input.KeyHeld(KeyCode.R));
    }

    [Fact]
    public void Random_IsRepeatableForASeed_AndWholeNumbersExcludeTheUpperBound()
    {
        var host = TestGame.Boot(TestGame.Empty);
        Rng.Seed(7);
        var first = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 5)).ToArray();
        // Seeding again restarts the sequence, so the same 50 draws must come out.
        Rng.Seed(7);
        var second = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 5)).ToArray();

        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, 0, 4));
        // An empty range gives back its lower bound, although the upper bound is otherwise
        // excluded.
        Assert.Equal(3, Rng.Range(3, 3));
        Assert.InRange(Rng.Range(1f, 2f), 1f, 2f);
        _ = host;
    }
}
