using Microsoft.Data.Sqlite;

namespace Hookline.Engine.Storage;

/// <summary>
/// Folds a settings file's write-ahead log back into the file on a background thread, every so many
/// commits, so that no write on the frame's thread waits for the disk. A pass goes again while commits
/// keep arriving during it, so that once the writes pause the log is folded back whole and the next
/// write starts it over from the beginning. A checkpoint that cannot run (the file is locked, gone) is
/// simply tried again later: the log keeps every commit meanwhile.
/// </summary>
internal sealed class LogCheckpoints(string connectionString)
{
    // A settings write is one or two pages of the log; this keeps the log to a few hundred kilobytes.
    private const int CommitsPerCheckpoint = 200;
    private const int PauseBetweenPassesMs = 20;

    private readonly string _connectionString = connectionString;
    private int _commits;
    private int _commitsAtLastPass;
    private volatile bool _stopping;
    private Task? _running;

    /// <summary>Counts a commit; starts a checkpoint when enough have gone by and none is running.</summary>
    public void AfterCommit()
    {
        int commits = Interlocked.Increment(ref _commits);
        if (commits - Volatile.Read(ref _commitsAtLastPass) < CommitsPerCheckpoint || _running is { IsCompleted: false })
        {
            return;
        }

        _running = Task.Run(FoldBackAsync);
    }

    /// <summary>Waits for a running checkpoint, so the file is closed only after it.</summary>
    public void Stop()
    {
        _stopping = true;
        _running?.Wait();
        _running = null;
        _stopping = false;
    }

    private async Task FoldBackAsync()
    {
        while (!_stopping)
        {
            int seen = Volatile.Read(ref _commits);
            Checkpoint(_connectionString);
            Volatile.Write(ref _commitsAtLastPass, seen);
            if (Volatile.Read(ref _commits) == seen)
            {
                return;
            }

            await Task.Delay(PauseBetweenPassesMs).ConfigureAwait(false);
        }
    }

    private static void Checkpoint(string connectionString)
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();

            // PASSIVE never blocks the game's writer; it copies what it can and leaves the rest.
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Tried again after the next commits.
        }
    }
}
