
namespace Knack.Desktop.Session;

/// <summary>Checks on the folders of a path a file is to be written to.</summary>
internal static class OutputFolders
{
    /// <summary>
    /// The first folder of <paramref name="path"/> that a ".." steps out of and that does not exist,
    /// or null. The system refuses such a path ("missing/../x.png"), while shortening it as text
    /// would quietly write somewhere else.
    /// </summary>
    public static string? MissingFolderBeforeParent(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int start = 0;
        while (start <= path.Length)
        {
            int end = path.IndexOfAny(['/', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], start);
            if (end < 0)
            {
                end = path.Length;
            }

            if (end - start == 2 && path[start] == '.' && path[start + 1] == '.' && start > 0)
            {
                string folder = path[..(start - 1)];
                if (folder.Length > 0 && !Directory.Exists(folder))
                {
                    return folder;
                }
            }

            start = end + 1;
        }

        return null;
    }
}
