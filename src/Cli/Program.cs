using Scenery.Runtime;

namespace Glimmerly.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        // Frames are drawn on many worker threads: large native blocks go back to the system when freed.
        NativeHeap.MapLargeBlocks();
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
