using Microsoft.Data.Sqlite;

namespace Hookline.Engine.Storage;

// Turning the rows of a file that passed its checks into values for memory.
public sealed partial class SqliteSettingsStore
{
    /// <summary>Reads every row; a row whose kind and stored type disagree is skipped and counted.</summary>
    private static int ReadRows(SqliteConnection probe, List<(string Key, SettingValue Value)> rows)
    {
        using SqliteCommand command = probe.CreateCommand();
        command.CommandText = "SELECT key, kind, value, typeof(value) FROM settings";
        using SqliteDataReader reader = command.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            string storedType = reader.GetString(3);
            SettingValue? value = (kind, storedType) switch
            {
                ((long)SettingKind.Integer, "integer") => AsInt(reader.GetInt64(2)) is int i ? SettingValue.Of(i) : null,
                ((long)SettingKind.Float, "integer") => AsInt(reader.GetInt64(2)) is int bits ? SettingValue.Of(BitConverter.Int32BitsToSingle(bits)) : null,
                ((long)SettingKind.Text, "text") => SettingValue.Of(reader.GetString(2)),
                _ => null,
            };
            if (value is { } v)
            {
                rows.Add((key, v));
            }
            else
            {
                skipped++;
            }
        }

        return skipped;
    }

    private static int? AsInt(long stored) => stored is >= int.MinValue and <= int.MaxValue ? (int)stored : null;
}
