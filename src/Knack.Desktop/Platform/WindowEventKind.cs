
namespace Knack.Desktop.Platform;

/// <summary>What a <see cref="WindowEvent"/> reports.</summary>
internal enum WindowEventKind : byte
{
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
}
