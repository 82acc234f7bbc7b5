using Tallyburst.Engine;

namespace Tallyburst;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (options.Headless)
        {
            using var host = new HeadlessHost(options);
            host.RunFor(1f);
            return 0;
        }

        using var window = new RaylibHost(options);
        if (!window.Open()) return 1;
        window.Run();
        return 0;
    }
}
