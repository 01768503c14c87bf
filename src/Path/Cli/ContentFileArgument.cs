/*
 * Turns a file argument into a normalized content path, or into a problem text that starts with
 * the given flag.
 */
using Engine.Content;

namespace Vesk.PathGeneratorScripts.Cli;

/// <summary>A file named on the command line: a content path, or an existing file inside the content folder.</summary>
internal static class ContentFileArgument
{
    public static bool TryResolve(ContentLibrary library, string argument, string flag, out string contentPath, out string problem)
    {
        contentPath = "";
        problem = "";
        string full = System.IO.Path.GetFullPath(argument);
        // A relative argument is tried against the working directory first; if no file exists
        // there, it is taken as a content path.
        if (System.IO.Path.IsPathRooted(argument) || File.Exists(full))
        {
            // GetRelativePath returns a rooted path when no relative one exists, such as across
            // drives; the last test below catches that.
            string relative = System.IO.Path.GetRelativePath(library.Root, full).Replace('\\', '/');
            if (relative == ".." || relative.StartsWith("../", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(relative))
            {
                problem = $"{flag}: '{argument}' is not inside the content folder {library.Root}";
                return false;
            }
            argument = relative;
        }
        if (ContentPath.TryNormalize(argument, out var why) is not string n)
        {
            problem = $"{flag}: {why}";
            return false;
        }
        contentPath = n;
        return true;
    }
}
