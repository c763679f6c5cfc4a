namespace Knack.Engine.Core;

/// <summary>The rule every world step shares: a step is a finite, positive number of seconds.</summary>
internal static class StepLength
{
    public static void Check(float step)
    {
        if (!float.IsFinite(step) || step <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, $"A physics step must be a finite, positive number of seconds; {step} is not.");
        }
    }
}
