using Knack.Engine.Core;

namespace Knack.Engine.Rendering;

/// <summary>
/// What the desktop host draws: the live mesh renderers, lines and particle effects of the scenes that
/// are drawn (<see cref="Scene.IsDrawn"/>), in the order they came into play. The lists are read each frame without allocating; the host still checks each
/// item's own <c>Enabled</c> flag.
/// </summary>
public sealed class RenderingModule : EngineModule
{
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<ParticleEffect> particleEffects = [];

    /// <summary>The live mesh renderers of drawn scenes, in the order they came into play.</summary>
    public ReadOnlyItems<MeshRenderer> Renderers => new(renderers);

    /// <summary>The live line renderers of drawn scenes, in the order they came into play.</summary>
    public ReadOnlyItems<LineRenderer> Lines => new(lines);

    /// <summary>The live particle effects of drawn scenes, in the order they came into play.</summary>
    public ReadOnlyItems<ParticleEffect> ParticleEffects => new(particleEffects);

    /// <summary>The module of the running engine, or null when its host left it out.</summary>
    internal static RenderingModule? Current => EngineRuntime.Current.GetModule<RenderingModule>();

    internal void Add(MeshRenderer renderer) => AddOnce(renderers, renderer);

    internal void Remove(MeshRenderer renderer) => renderers.Remove(renderer);

    internal void Add(LineRenderer line) => AddOnce(lines, line);

    internal void Remove(LineRenderer line) => lines.Remove(line);

    internal void Add(ParticleEffect effect) => AddOnce(particleEffects, effect);

    internal void Remove(ParticleEffect effect) => particleEffects.Remove(effect);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
