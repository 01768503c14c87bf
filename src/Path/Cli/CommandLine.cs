/*
 * Turns the argument array into a PathCommand or a one-line error, without touching the disk.
 * TryParse handles help, refuses unknown commands, and hands generate and rebuild to
 * TryParseCommand, which walks the remaining arguments from left to right. Failures go through
 * Fail, so the caller must check the returned bool before using the command.
 */
using System.Globalization;
using Engine.Content;

namespace Vesk.PathGeneratorScripts.Cli;

/// <summary>Parses the authoring tool's arguments; a bad argument gives a one-line error naming it.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: herdline-path generate [--config FILE] [--seed N] [--content DIR]\n" +
        "       herdline-path rebuild FILE [--content DIR]\n" +
        "       herdline-path --help\n" +
        "FILE is a path inside the content folder (or a file there); the default config is " + GenerateCommand.DefaultConfig + ".";

    public static bool TryParse(string[] args, out PathCommand command, out string error)
    {
        // Assigned up front because Fail sets only the error; when this method itself refuses the
        // arguments, the command stays Help.
        command = new PathCommand(PathCommandKind.Help);
        error = "";
        if (args.Length == 0) return Fail(out error, "no command given");

        switch (args[0])
        {
            case "-h" or "--help" or "help":
                if (args.Length > 1) return Fail(out error, "unexpected argument '" + args[1] + "'");
                return true;
            case "generate" or "rebuild":
                return TryParseCommand(args, out command, out error);
            default:
                return Fail(out error, (args[0].StartsWith('-') ? "unknown flag '" : "unknown command '") + args[0] + "'");
        }
    }

    static bool TryParseCommand(string[] args, out PathCommand command, out string error)
    {
        bool generate = args[0] == "generate";
        command = new PathCommand(generate ? PathCommandKind.Generate : PathCommandKind.Rebuild);
        int? seed = null;
        string? config = null, level = null, content = null;
        for (int i = 1; i < args.Length; i++)
        {
            string arg = args[i];
            bool hasValue = i + 1 < args.Length;
            switch (arg)
            {
                // The when clause limits this flag to generate: "rebuild --seed 5" falls to the
                // default case and reports an unknown flag. A negative seed such as -5 is
                // accepted, since the value is parsed as a signed integer and not tested for a
                // leading dash.
                case "--seed" when generate:
                    if (!hasValue || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                        return Fail(out error, "--seed needs an integer" + (hasValue ? ", got '" + args[i + 1] + "'" : ""));
                    seed = n;
                    i++;
                    break;
                case "--config" when generate:
                    // A leading dash counts as a missing value, so "--config --seed 5" is an error
                    // rather than a file called --seed.
                    if (!hasValue || args[i + 1].StartsWith('-')) return Fail(out error, "--config needs a FILE");
                    config = args[++i];
                    break;
                case ContentRoot.Flag:
                    if (!hasValue || args[i + 1].StartsWith('-')) return Fail(out error, ContentRoot.Flag + " needs a DIR");
                    content = args[++i];
                    break;
                default:
                    if (arg.StartsWith('-')) return Fail(out error, "unknown flag '" + arg + "'");
                    // generate takes no positional argument and rebuild exactly one, so a second
                    // FILE is refused.
                    if (generate || level is not null) return Fail(out error, "unexpected argument '" + arg + "'");
                    level = arg;
                    break;
            }
        }
        if (!generate && level is null) return Fail(out error, "rebuild needs a level FILE");
        command = new PathCommand(command.Kind, seed, config, level, content);
        error = "";
        return true;
    }

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
