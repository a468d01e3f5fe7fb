
namespace Glimmerly.Cli.Commands;

/// <summary>
/// glimmerly render: photos, a theme and music become an MP4, made by the core exactly as the window makes
/// it, driven through the same host messages, on the fixed step as fast as the machine allows.
/// </summary>
public static class RenderCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        RenderOptions options;
        try
        {
            options = RenderOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine("glimmerly render: " + e.Message);
            stderr.WriteLine(RenderOptions.Usage);
            return CommandLine.BadUsage;
        }

        if (options.Help)
        {
            stdout.WriteLine(RenderOptions.Usage);
            return CommandLine.Success;
        }

        using var signal = new CancelSignal();
        try
        {
            var job = RenderJob.Prepare(options);
            var path = job.Run(options.Quiet ? null : new ProgressReporter(stderr), signal.Token, note => stderr.WriteLine("glimmerly render: " + note));
            stdout.WriteLine(path);
            return CommandLine.Success;
        }
        catch (RenderException e)
        {
            stderr.WriteLine("glimmerly render: " + e.Message);
            return CommandLine.Failure;
        }
        catch (OperationCanceledException)
        {
            stderr.WriteLine("glimmerly render: cancelled");
            return signal.ExitCode;
        }
    }
}
