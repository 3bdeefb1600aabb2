using Microsoft.Data.Sqlite;

namespace Hookline.Engine.Storage;

// Turning the rows of a file that passed its checks into values for memory.
public sealed partial class SqliteSettingsStore
{
    /// <summary>
    /// Reads every row; a row whose kind and stored type disagree (a hand edit, a foreign writer) is
    /// skipped and logged with its key, so the player's other settings still load.
    /// </summary>
    private void ReadRows(SqliteConnection probe, List<(string Key, SettingValue Value)> rows)
    {
        using SqliteCommand command = probe.CreateCommand();
        command.CommandText = "SELECT key, kind, value, typeof(value) FROM settings";
        using SqliteDataReader reader = command.ExecuteReader();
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
                _log.Write($"settings file {FilePath}: setting '{key}' is skipped: {Mismatch(kind, storedType)}");
            }
        }
    }

    private static string Mismatch(long kind, string storedType) => kind switch
    {
        (long)SettingKind.Integer or (long)SettingKind.Float when storedType == "integer" => "its number is out of range",
        (long)SettingKind.Integer => $"an integer setting holds {storedType}",
        (long)SettingKind.Float => $"a float setting holds {storedType}",
        (long)SettingKind.Text => $"a text setting holds {storedType}",
        _ => $"unknown kind {kind}",
    };

    private static int? AsInt(long stored) => stored is >= int.MinValue and <= int.MaxValue ? (int)stored : null;
}
