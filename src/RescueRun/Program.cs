namespace RescueRun;

public static class Program
{
    public static int Main(string[] args)
    {
        return CommandLine.Run(args, Console.Out, Console.Error, startAhead: true);
    }
}
