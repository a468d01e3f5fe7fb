/*
 * Maps the start of the app to an exit code: 0 after printing the help, 2 for arguments that
 * cannot be parsed, 1 for a missing display or an exception that escapes the app, and otherwise
 * whatever the app's own run returns.
 */
using Scenery.Runtime;

namespace Glimmerly.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The preview and the export draw on many worker threads: large native blocks go back to the system when freed.
        NativeHeap.MapLargeBlocks();
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("glimmerly-desktop: " + e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        // One of the two variables is enough, so a Wayland session without DISPLAY passes. Help is
        // answered earlier and so works without a display.
        if (OperatingSystem.IsLinux() && Scenery.Host.MachineEnvironment.Variable("DISPLAY") == null && Scenery.Host.MachineEnvironment.Variable("WAYLAND_DISPLAY") == null)
        {
            Console.Error.WriteLine("glimmerly-desktop: no display to open a window on (DISPLAY is not set). Run it on a desktop, or under Xvfb: xvfb-run -a glimmerly-desktop");
            return 1;
        }

        try
        {
            return new DesktopApp(options).Run();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("glimmerly-desktop: " + e.Message);
            return 1;
        }
    }
}
