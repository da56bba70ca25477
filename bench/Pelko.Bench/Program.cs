namespace Pelko.Bench;

/// <summary>Benchmarks, one a command: <c>dotnet run -c Release --project bench/Pelko.Bench -- engine</c>.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "";
        switch (command)
        {
            case "engine":
                EngineBench.Run(Console.Out);
                return 0;
            default:
                Console.Error.WriteLine("usage: Pelko.Bench engine");
                return 2;
        }
    }
}
