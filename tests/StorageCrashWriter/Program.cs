using System.Globalization;
using Hookline.Engine.Core;
using Hookline.Engine.Storage;

#pragma warning disable RS0030 // a child process of the crash tests: what it prints is what the tests read

namespace Hookline.StorageCrashWriter;

/// <summary>
/// Writes settings one by one and says so on standard output after each write returns, then waits to
/// be killed. Usage: <c>Hookline.StorageCrashWriter DATABASE COUNT</c>. Write i stores, by i mod 3,
/// the integer i under "int.i", the float i + 0.1 under "float.i" or the text "text i" under "text.i".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
        {
            Console.Error.WriteLine("usage: Hookline.StorageCrashWriter DATABASE COUNT");
            return 2;
        }

        var log = new GameLog(toStandardOutput: false);
        log.LineWritten += line => Console.Error.WriteLine(line);
        var store = new SqliteSettingsStore(args[0], log);
        for (int i = 0; i < count; i++)
        {
            Write(store, i);
            Console.Out.WriteLine($"wrote {i}");
        }

        Console.Out.WriteLine("done");

        // Never disposed: the store must hold up without a clean close.
        new ManualResetEventSlim(false).Wait();
        return 0;
    }

    private static void Write(ISettingsStore store, int i)
    {
        switch (i % 3)
        {
            case 0:
                store.SetInt($"int.{i}", i);
                break;
            case 1:
                store.SetFloat($"float.{i}", i + 0.1f);
                break;
            default:
                store.SetString($"text.{i}", $"text {i}");
                break;
        }
    }
}
