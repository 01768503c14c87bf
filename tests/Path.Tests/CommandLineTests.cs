/*
 * Runs the command line entry point in process with captured output and error writers, and pins
 * the exit code and first error line for each argument list. These cases end at argument checking
 * or help, so no content folder is needed.
 */
using Vesk.PathGeneratorScripts;

namespace Path.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("", 2, "no command")]
    [InlineData("--help", 0, "")]
    [InlineData("generate --seed -7 --config gen.json --content /no/such/herdline", 2, "--content: no such folder '/no/such/herdline'")]
    [InlineData("generate level.json", 2, "unexpected argument 'level.json'")]
    [InlineData("generate --content", 2, "--content needs a DIR")]
    [InlineData("generate --seed x", 2, "--seed needs an integer, got 'x'")]
    [InlineData("generate --seed", 2, "--seed needs an integer")]
    [InlineData("generate --config", 2, "--config needs a FILE")]
    [InlineData("generate --fast", 2, "unknown flag '--fast'")]
    [InlineData("rebuild", 2, "rebuild needs a level FILE")]
    [InlineData("rebuild level.json --content /no/such/herdline", 2, "--content: no such folder")]
    [InlineData("rebuild level.json --seed 3", 2, "unknown flag '--seed'")]
    [InlineData("rebuild a.json b.json", 2, "unexpected argument 'b.json'")]
    [InlineData("publish", 2, "unknown command 'publish'")]
    public void Exit_codes_and_messages(string line, int exitCode, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // Splitting on spaces turns the empty line into an empty argument list, and means that no
        // case can hold an argument containing a space.
        int code = Program.Run(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, error);

        Assert.Equal(exitCode, code);
        string firstLine = error.ToString().Split('\n')[0];
        Assert.Contains(message, firstLine);
        // Exit code 2 marks wrong usage and prints the usage text to the error writer after the
        // message. Help that was asked for exits with 0 and prints it to normal output.
        if (exitCode == 2) Assert.Contains("usage:", error.ToString());
        if (exitCode == 0) Assert.Contains("usage:", output.ToString());
    }
}
