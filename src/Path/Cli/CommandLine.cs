using System.Globalization;

namespace Vesk.PathGeneratorScripts.Cli;

/// <summary>Parses the authoring tool's arguments; a bad argument gives a one-line error naming it.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: herdline-path generate [--seed N] [--config FILE]\n" +
        "       herdline-path rebuild FILE\n" +
        "       herdline-path --help";

    public static bool TryParse(string[] args, out PathCommand command, out string error)
    {
        command = new PathCommand(PathCommandKind.Help);
        error = "";
        if (args.Length == 0)
        {
            error = "no command given";
            return false;
        }

        switch (args[0])
        {
            case "-h" or "--help" or "help":
                if (args.Length > 1) return Fail(out error, "unexpected argument '" + args[1] + "'");
                return true;
            case "generate":
                return TryParseGenerate(args, out command, out error);
            case "rebuild":
                if (args.Length < 2 || args[1].StartsWith('-')) return Fail(out error, "rebuild needs a level FILE");
                if (args.Length > 2) return Fail(out error, "unexpected argument '" + args[2] + "'");
                command = new PathCommand(PathCommandKind.Rebuild, LevelFile: args[1]);
                return true;
            default:
                return Fail(out error, (args[0].StartsWith('-') ? "unknown flag '" : "unknown command '") + args[0] + "'");
        }
    }

    static bool TryParseGenerate(string[] args, out PathCommand command, out string error)
    {
        command = new PathCommand(PathCommandKind.Generate);
        int? seed = null;
        string? config = null;
        for (int i = 1; i < args.Length; i++)
        {
            string flag = args[i];
            bool hasValue = i + 1 < args.Length;
            switch (flag)
            {
                case "--seed":
                    if (!hasValue || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                        return Fail(out error, "--seed needs an integer" + (hasValue ? ", got '" + args[i + 1] + "'" : ""));
                    seed = n;
                    i++;
                    break;
                case "--config":
                    if (!hasValue || args[i + 1].StartsWith('-')) return Fail(out error, "--config needs a FILE");
                    config = args[++i];
                    break;
                default:
                    return Fail(out error, (flag.StartsWith('-') ? "unknown flag '" : "unexpected argument '") + flag + "'");
            }
        }
        command = new PathCommand(PathCommandKind.Generate, seed, config);
        error = "";
        return true;
    }

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
