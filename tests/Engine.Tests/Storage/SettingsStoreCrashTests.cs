using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Core;
using Hookline.Engine.Storage;

namespace Hookline.Engine.Tests.Storage;

/// <summary>
/// A child process writes settings and is killed with SIGKILL: no dispose, no checkpoint, no chance to
/// flush anything. Every write it reported as returned must be in the file on reopen.
/// </summary>
public sealed class SettingsStoreCrashTests : IDisposable
{
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(1, 0, "done")] // one write, then the child waits for the kill
    [InlineData(1_000_000, 30, "wrote 30")] // killed while it is still writing
    public async Task WritesThatReturned_AreThereOnReopen_AfterTheWriterIsKilled(int count, int lastAwaited, string killAfter)
    {
        string dbPath = _folder.File(SqliteSettingsStore.DefaultFileName);
        using Process child = StartWriter(dbPath, count);
        try
        {
            await ReadUntil(child, killAfter);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync().WaitAsync(LineTimeout);
        }

        Assert.True(File.Exists(dbPath + "-wal"), "the killed writer left its write-ahead log behind");
        var log = new GameLog(toStandardOutput: false, capture: true);
        using var store = new SqliteSettingsStore(dbPath, log);
        Assert.Empty(log.Lines);
        for (int i = 0; i <= lastAwaited; i++)
        {
            switch (i % 3)
            {
                case 0:
                    Assert.Equal(i, store.GetInt($"int.{i}"));
                    break;
                case 1:
                    Assert.Equal(i + 0.1f, store.GetFloat($"float.{i}"));
                    break;
                default:
                    Assert.Equal($"text {i}", store.GetString($"text.{i}"));
                    break;
            }
        }
    }

    private static Process StartWriter(string dbPath, int count)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Hookline.StorageCrashWriter.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(dbPath);
        start.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
        Process child = Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }

    private static async Task ReadUntil(Process child, string expected)
    {
        while (true)
        {
            string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(LineTimeout);
            Assert.True(line is not null, $"the writer ended (exit {(child.HasExited ? child.ExitCode : -1)}) before '{expected}'");
            if (string.Equals(line, expected, StringComparison.Ordinal))
            {
                return;
            }
        }
    }

    // The test host runs under the same dotnet that the SDK points to; fall back to the one on the PATH.
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
