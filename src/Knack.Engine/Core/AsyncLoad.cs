namespace Knack.Engine.Core;

/// <summary>A scene load under way; nothing waits for it.</summary>
public sealed class AsyncLoad
{
    /// <summary>True once the scene has been loaded.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when a later load request replaced this one before it was carried out.</summary>
    public bool IsSuperseded { get; private set; }

    internal void Complete() => IsDone = true;

    internal void Supersede() => IsSuperseded = true;
}
