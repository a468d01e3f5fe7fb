using Glimmerly.Cli;

namespace EndToEnd.Tests;

public sealed class CliTests
{
    [Theory]
    [InlineData(new[] { "--help" }, CommandLine.Success, "Usage:")]
    [InlineData(new string[0], CommandLine.BadUsage, "Usage:")]
    [InlineData(new[] { "frobnicate" }, CommandLine.BadUsage, "unknown command 'frobnicate'")]
    [InlineData(new[] { "version" }, CommandLine.Success, "glimmerly ")]
    public void The_command_line_answers_with_the_documented_exit_codes(string[] args, int exitCode, string expected)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = CommandLine.Run(args, stdout, stderr);

        Assert.Equal(exitCode, code);
        Assert.Contains(expected, stdout.ToString() + stderr.ToString());
    }
}
