using Ostrel.App;

namespace RescueRun;

public static class Program
{
    public static int Main(string[] args)
    {
        // The content check is the longest part of a start: it begins at once (with the sounds), beside reading the
        // options and opening the window, and looks for what an earlier start kept in the data folder the options name.
        StartAhead.Begin(Path.Combine(AppContext.BaseDirectory, "assets"), CommandLine.DataDirNamed(args));
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
