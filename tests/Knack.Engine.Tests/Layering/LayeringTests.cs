/*
 * Enforces the dependency direction between projects by parsing their project files as XML,
 * without building them. Projects() finds the repository root by walking up from the test output
 * and loads every .csproj below src, and the two reference helpers extract names from each
 * document. The tests collect all offenders before asserting, so one failure lists them together.
 */
using System.Xml.Linq;

namespace Knack.Engine.Tests.Layering;

/// <summary>
/// The projects under src depend one way: Desktop -> Game -> Veltrace -> Engine, and only the desktop
/// host knows the window library. Read from the project files themselves.
/// </summary>
public class LayeringTests
{
    /// <summary>
    /// Lowest layer first: the position is the rank, and a project may refer only to smaller
    /// positions. A new project has to be inserted at its proper place.
    /// </summary>
    private static readonly string[] Order = ["Knack.Engine", "Veltrace", "Knack.Game", "Knack.Desktop"];

    [Fact]
    public void EveryProjectUnderSrc_HasAPlaceInTheOrder()
    {
        var unknown = Projects().Select(p => p.Name).Where(n => Array.IndexOf(Order, n) < 0).ToList();

        Assert.True(unknown.Count == 0, $"Place these projects in the dependency order: {string.Join(", ", unknown)}");
        // Guards against an empty scan, which would let the other checks pass without having
        // looked at anything.
        Assert.Contains(Projects(), p => p.Name == "Knack.Engine");
    }

    [Fact]
    public void ProjectReferences_PointOnlyDownTheOrder()
    {
        var wrong = new List<string>();
        foreach (var project in Projects())
        {
            foreach (var reference in ProjectReferences(project.Document))
            {
                // Veltrace (1) to Knack.Engine (0) is allowed; Knack.Engine (0) to Knack.Game (2)
                // is reported. Equality catches a project that refers to itself.
                if (Array.IndexOf(Order, reference) >= Array.IndexOf(Order, project.Name))
                {
                    wrong.Add($"{project.Name} -> {reference}");
                }
            }
        }

        Assert.True(wrong.Count == 0, $"References against Desktop -> Game -> Veltrace -> Engine: {string.Join("; ", wrong)}");
    }

    [Fact]
    public void OnlyTheDesktopHost_ReferencesTheWindowLibrary()
    {
        var users = Projects()
            .Where(p => p.Name != "Knack.Desktop" && PackageReferences(p.Document).Contains("Raylib-cs", StringComparer.OrdinalIgnoreCase))
            .Select(p => p.Name)
            .ToList();

        Assert.True(users.Count == 0, $"Only Knack.Desktop may reference Raylib-cs; so do: {string.Join(", ", users)}");
    }

    [Theory]
    [InlineData("<ProjectReference Include=\"../Knack.Game/Knack.Game.csproj\" />", "Knack.Game")]
    [InlineData("<ProjectReference Include=\"..\\Veltrace\\Veltrace.csproj\" />", "Veltrace")]
    public void ProjectReferences_AreReadByProjectName(string item, string expected)
    {
        var document = XDocument.Parse($"<Project><ItemGroup>{item}</ItemGroup></Project>");

        Assert.Equal([expected], ProjectReferences(document));
    }

    /// <summary>
    /// Backslashes are replaced first because Path does not treat them as separators on every
    /// platform. "..\Veltrace\Veltrace.csproj" is cut to its last segment, then to "Veltrace".
    /// </summary>
    private static IEnumerable<string> ProjectReferences(XDocument project) =>
        project.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(((string?)r.Attribute("Include") ?? string.Empty).Replace('\\', '/').Split('/')[^1]));

    private static IEnumerable<string> PackageReferences(XDocument project) =>
        project.Descendants("PackageReference").Select(r => (string?)r.Attribute("Include") ?? string.Empty);

    private static List<(string Name, XDocument Document)> Projects()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        // Sorted by ordinal path so that failure messages list projects in the same order on each
        // run.
        return [.. Directory.EnumerateFiles(src, "*.csproj", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(path => (Path.GetFileNameWithoutExtension(path), XDocument.Load(path)))];
    }

    internal static string RepositoryRoot()
    {
        // Climbs from the output folder until a folder holds the solution file; running out of
        // parents ends in the exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Knack.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"No Knack.sln above {AppContext.BaseDirectory}: the layering tests read the project files of the repository.");
    }
}
