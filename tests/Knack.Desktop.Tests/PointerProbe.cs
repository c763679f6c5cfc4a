using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Desktop.Tests;

/// <summary>Records what the pointer snapshot says in every frame.</summary>
public sealed class PointerProbe : Behaviour
{
    public static List<(bool Pressed, bool Held, Vector2 Position)> Frames { get; } = [];

    protected override void OnUpdate() => Frames.Add((Input.PointerPressed, Input.PointerHeld, Input.PointerPosition));
}
