namespace RescueRun;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("rescue-run: the command line is not built yet");
        return 1;
    }
}
