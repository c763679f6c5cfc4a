using System.Text.RegularExpressions;

namespace Knack.Engine.Tests.Layering;

/// <summary>
/// Inside the engine, Core is the base every namespace builds on and imports no other engine
/// namespace, and the two physics kinds stand beside each other without importing each other. Read
/// from the source files: a namespace's imports are its files' <c>using</c> directives and the engine
/// namespaces its code names outright (<c>Knack.Engine.Physics.RigidBody</c>, or <c>Physics.RigidBody</c>
/// from inside the engine).
/// </summary>
public partial class NamespaceLayeringTests
{
    private const string Engine = "Knack.Engine";

    public static TheoryData<string, string> Forbidden => new()
    {
        { "Core", "*" },
        { "Physics", "Physics2D" },
        { "Physics2D", "Physics" },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void EngineNamespace_ImportsNoneItMustNot(string from, string forbidden)
    {
        var wrong = Imports()
            .Where(i => i.From == from && i.To != from && (forbidden == "*" || i.To == forbidden))
            .Select(i => $"{i.File} imports {Engine}.{i.To}")
            .Distinct()
            .ToList();

        Assert.True(wrong.Count == 0, $"{Engine}.{from} must not import {(forbidden == "*" ? "any other engine namespace" : $"{Engine}.{forbidden}")}: {string.Join("; ", wrong)}");
    }

    [Fact]
    public void EveryNamespaceTheRulesName_IsAFolderOfTheEngine()
    {
        var namespaces = EngineNamespaces();

        Assert.All(Forbidden, row => Assert.Contains((string)row[0], namespaces));
        Assert.Contains(Imports(), i => i.From == "Physics" && i.To == "Core");
    }

    [Theory]
    [InlineData("using Knack.Engine.Physics;", "Physics")]
    [InlineData("using static Knack.Engine.Physics2D.Shapes2D;", "Physics2D")]
    [InlineData("using Body = Knack.Engine.Physics.RigidBody;", "Physics")]
    [InlineData("var body = new Knack.Engine.Rendering.Camera();", "Rendering")]
    [InlineData("Physics.PhysicsModule.For(SceneObject);", "Physics")]
    [InlineData("/// <see cref=\"Hosting.DefaultModules\"/>", "Hosting")]
    [InlineData("new(typeof(FramePhases.Animation), null)", "")]
    [InlineData("// Physics.Step is not named here", "")]
    [InlineData("var physics = world.Physics2D.Count;", "")]
    public void Imports_AreReadFromTheSource(string line, string expected)
    {
        var found = ImportsOf(line, ["Core", "Physics", "Physics2D", "Rendering", "Hosting", "Animation"]);

        Assert.Equal(expected.Length == 0 ? [] : [expected], found);
    }

    private static List<(string From, string To, string File)> Imports()
    {
        var root = EngineRoot();
        var namespaces = EngineNamespaces();
        var imports = new List<(string, string, string)>();
        foreach (var ns in namespaces)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, ns), "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var name = Path.GetRelativePath(root, file).Replace('\\', '/');
                imports.AddRange(ImportsOf(File.ReadAllText(file), namespaces).Select(to => (ns, to, name)));
            }
        }

        return imports;
    }

    /// <summary>The engine namespaces that <paramref name="source"/> names, each once.</summary>
    private static List<string> ImportsOf(string source, IReadOnlyCollection<string> namespaces)
    {
        var code = LineComment().Replace(source, string.Empty);
        return [.. QualifiedName().Matches(code)
            .Select(m => m.Groups["ns"].Value)
            .Where(namespaces.Contains)
            .Distinct()];
    }

    /// <summary>The engine's namespaces: its top folders that hold source (namespaces follow folders).</summary>
    private static List<string> EngineNamespaces() =>
        [.. Directory.EnumerateDirectories(EngineRoot())
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(n => n is not ("bin" or "obj"))
            .Where(n => Directory.EnumerateFiles(Path.Combine(EngineRoot(), n), "*.cs", SearchOption.AllDirectories).Any())
            .Order(StringComparer.Ordinal)];

    private static string EngineRoot() => Path.Combine(LayeringTests.RepositoryRoot(), "src", Engine);

    /// <summary>A comment that is not documentation: what it says is no import.</summary>
    [GeneratedRegex(@"(?<!/)//(?!/).*$", RegexOptions.Multiline)]
    private static partial Regex LineComment();

    /// <summary>
    /// <c>Knack.Engine.X.</c> or <c>Knack.Engine.X;</c> anywhere, or <c>X.</c> at the start of a name (not
    /// after a dot or an identifier), which inside the engine reads as <c>Knack.Engine.X</c>.
    /// </summary>
    [GeneratedRegex(@"\bKnack\.Engine\.(?<ns>\w+)\b|(?<![\w.])(?<ns>[A-Z]\w*)\.[A-Z]")]
    private static partial Regex QualifiedName();
}
