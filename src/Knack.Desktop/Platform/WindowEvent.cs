using System.Numerics;

namespace Knack.Desktop.Platform;

/// <summary>
/// One press or release as the window received it: a mouse button or a window-library key code, and
/// the pointer's window point at that moment (pixels from the top-left, y down).
/// </summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, int Code, Vector2 Position);
