namespace Glasshide.Engine.Data;

/// <summary>
/// Turns a path written in scene data ("templates/bullet") into a file under the content folder, refusing
/// anything that could reach elsewhere: absolute paths, "..", backslashes, drive letters, odd characters,
/// and links at any step of the way.
/// </summary>
public static class ContentPaths
{
    public static bool TryResolve(string root, string relative, string extension, out string fullPath, out string error)
    {
        fullPath = "";
        error = "";
        if (string.IsNullOrWhiteSpace(relative)) { error = "the path is empty"; return false; }
        if (relative.Contains('\\') || relative.Contains(':') || relative.StartsWith('/') || Path.IsPathRooted(relative))
        {
            error = $"'{relative}' is not a path inside the content folder";
            return false;
        }
        var parts = relative.Split('/');
        foreach (var p in parts)
        {
            if (p.Length == 0 || p == "." || p == "..")
            {
                error = $"'{relative}' leaves the content folder or has an empty step";
                return false;
            }
            foreach (char c in p)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' ' or '(' or ')'))
                {
                    error = $"'{relative}' has the character '{c}', which content paths do not use";
                    return false;
                }
            }
        }
        string rootFull = Path.GetFullPath(root);
        string candidate = Path.GetFullPath(Path.Combine(rootFull, relative + extension));
        if (!candidate.StartsWith(rootFull.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = $"'{relative}' leaves the content folder";
            return false;
        }
        // Walk the steps below the root: a link anywhere could point outside.
        string walk = rootFull;
        for (int i = 0; i < parts.Length; i++)
        {
            walk = Path.Combine(walk, i == parts.Length - 1 ? parts[i] + extension : parts[i]);
            FileSystemInfo info = i == parts.Length - 1 ? new FileInfo(walk) : new DirectoryInfo(walk);
            if (!info.Exists)
            {
                error = $"'{relative}' does not exist";
                return false;
            }
            if (info.LinkTarget != null)
            {
                error = $"'{relative}' goes through a link, which content may not use";
                return false;
            }
        }
        fullPath = candidate;
        return true;
    }
}
