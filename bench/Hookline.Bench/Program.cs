namespace Hookline.Bench;

/// <summary>Runs one named benchmark; each prints its figures as the last lines of its output.</summary>
public static class Program
{
    /// <summary>Entry point: <c>Hookline.Bench NAME</c>.</summary>
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : string.Empty;
        switch (name)
        {
            case "runtime":
                RuntimeBenchmark.Run();
                return 0;
            case "physics":
                PhysicsBenchmark.Run();
                return 0;
            default:
                Report.Line("usage: Hookline.Bench runtime|physics");
                return 2;
        }
    }
}
