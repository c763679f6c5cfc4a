namespace Knack.Desktop;

/// <summary>What a <see cref="WindowEvent"/> reports.</summary>
internal enum WindowEventKind : byte
{
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
}
