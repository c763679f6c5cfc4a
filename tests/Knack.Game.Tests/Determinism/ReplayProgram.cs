using System.Globalization;
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Knack.Shell;

namespace Knack.Game.Tests.Determinism;

/// <summary>
/// The entry point of this assembly when it is started as a program: plays one scene of the game
/// headless with a seed and a scripted pointer, and prints a hash of every object's pose and every
/// body's velocities after each frame, one line per frame. Run with: scene-index seed frames.
/// </summary>
internal static class ReplayProgram
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[0], CultureInfo.InvariantCulture, out int scene)
            || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int seed)
            || !int.TryParse(args[2], CultureInfo.InvariantCulture, out int frames))
        {
            Console.Error.WriteLine("usage: scene-index seed frames");
            return 2;
        }

        foreach (var line in Replay(scene, seed, frames))
        {
            Console.Out.WriteLine(line);
        }

        return 0;
    }

    /// <summary>One line per frame: the frame number and the state hash after it.</summary>
    public static IEnumerable<string> Replay(int scene, int seed, int frames)
    {
        using var host = new HeadlessHost(GameScenes.CreateBuildList(), seed).Boot(scene);
        var script = new PointerScript(seed);
        for (int frame = 0; frame < frames; frame++)
        {
            script.Apply(host, frame);
            host.Frame(1.0 / 60.0);
            yield return $"{frame} {StateHash(host):x16}";
        }
    }

    public static ulong StateHash(HeadlessHost host)
    {
        var hash = new StateHasher();
        foreach (var loaded in host.Runtime.LoadedScenes)
        {
            foreach (var root in loaded.RootObjects)
            {
                Add(ref hash, root);
            }
        }

        return hash.Value;
    }

    private static void Add(ref StateHasher hash, SceneObject obj)
    {
        var t = obj.Transform;
        hash.Add(t.Position);
        hash.Add(t.Rotation);
        hash.Add(obj.ActiveSelf ? 1f : 0f);
        if (obj.GetComponent<RigidBody>() is { } body)
        {
            hash.Add(body.Velocity);
            hash.Add(body.AngularVelocity);
        }

        if (obj.GetComponent<RigidBody2D>() is { } body2D)
        {
            hash.Add(new Vector3(body2D.Velocity, body2D.AngularVelocity));
        }

        foreach (var child in t.Children)
        {
            Add(ref hash, child.SceneObject);
        }
    }

    /// <summary>Presses, drags and releases at seeded points, in a pattern that repeats every 50 frames.</summary>
    private sealed class PointerScript(int seed)
    {
        private readonly Random random = new(seed);
        private Vector2 target;

        public void Apply(HeadlessHost host, int frame)
        {
            switch (frame % 50)
            {
                case 10:
                    target = new Vector2(random.Next(100, 1180), random.Next(100, 620));
                    host.PointerDown(target);
                    break;
                case > 10 and < 30:
                    target += new Vector2(random.Next(-20, 21), random.Next(-20, 21));
                    host.PointerMove(target);
                    break;
                case 30:
                    host.PointerUp(target);
                    break;
            }
        }
    }

    private struct StateHasher
    {
        private ulong value = 14695981039346656037UL;

        public StateHasher()
        {
        }

        public readonly ulong Value => value;

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Quaternion q)
        {
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }

        public void Add(float f)
        {
            value = (value ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
    }
}
