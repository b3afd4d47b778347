using Microsoft.Data.Sqlite;
using Retrodesk.Platform;

namespace Retrodesk.Host.Platform;

/// <summary>
/// The preference store in one SQLite file. Text and integer values are kept apart per key; every set commits
/// before it returns (WAL with full sync), so a kill at any moment loses nothing that was set. Keys and values
/// always travel as parameters. Several processes may share the file: SQLite's locking serialises writers and
/// a busy timeout waits out the other instance.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _has, _getText, _getInt, _setText, _setInt, _clear;

    public string FilePath { get; }

    private SqlitePreferenceStore(string path, SqliteConnection db)
    {
        FilePath = path;
        _db = db;
        _has = Prepare("SELECT 1 FROM prefs WHERE key = $key LIMIT 1");
        _getText = Prepare("SELECT text_value FROM prefs WHERE key = $key");
        _getInt = Prepare("SELECT int_value FROM prefs WHERE key = $key");
        _setText = Prepare("INSERT INTO prefs(key, text_value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET text_value = excluded.text_value");
        _setInt = Prepare("INSERT INTO prefs(key, int_value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value");
        _clear = Prepare("DELETE FROM prefs");
    }

    private SqliteCommand Prepare(string sql)
    {
        var c = _db.CreateCommand();
        c.CommandText = sql;
        c.Parameters.Add("$key", SqliteType.Text);
        if (sql.Contains("$value")) c.Parameters.Add("$value", sql.Contains("text_value)") ? SqliteType.Text : SqliteType.Integer);
        return c;
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A file that cannot be opened or is corrupt is moved aside with a
    /// timestamp and a fresh store is made; <paramref name="log"/> says where the old file went.
    /// </summary>
    public static SqlitePreferenceStore Open(string path, Action<string> log, DateTime now)
    {
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            return new SqlitePreferenceStore(path, Connect(path));
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            var aside = $"{path}.broken-{now:yyyyMMdd-HHmmss}";
            for (int n = 1; File.Exists(aside); n++) aside = $"{path}.broken-{now:yyyyMMdd-HHmmss}-{n}";
            SqliteConnection.ClearAllPools();
            File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            log($"preference store {path} could not be opened ({ex.Message}); moved it to {aside} and started a fresh store");
            return new SqlitePreferenceStore(path, Connect(path));
        }
    }

    private static SqliteConnection Connect(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 10 }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, "PRAGMA busy_timeout = 10000");
            Exec(db, "PRAGMA journal_mode = WAL");
            Exec(db, "PRAGMA synchronous = FULL");
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, text_value TEXT, int_value INTEGER) WITHOUT ROWID");
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check says {result}");
            // Reading the table proves it has the columns we need.
            Exec(db, "SELECT key, text_value, int_value FROM prefs LIMIT 1");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private object? Scalar(SqliteCommand c, string key)
    {
        c.Parameters["$key"].Value = key;
        return c.ExecuteScalar();
    }

    public bool HasKey(string key) => Scalar(_has, key) != null;

    public string GetString(string key) => Scalar(_getText, key) is string s ? s : "";

    public int GetInt(string key) => Scalar(_getInt, key) is long l ? unchecked((int)l) : 0;

    public void SetString(string key, string value)
    {
        _setText.Parameters["$key"].Value = key;
        _setText.Parameters["$value"].Value = value ?? "";
        _setText.ExecuteNonQuery();
    }

    public void SetInt(string key, int value)
    {
        _setInt.Parameters["$key"].Value = key;
        _setInt.Parameters["$value"].Value = value;
        _setInt.ExecuteNonQuery();
    }

    public void DeleteAll() => _clear.ExecuteNonQuery();

    public void Dispose()
    {
        foreach (var c in new[] { _has, _getText, _getInt, _setText, _setInt, _clear }) c.Dispose();
        _db.Dispose();
    }
}

/// <summary>A preference store in memory, for tests that need no file.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> _text = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _int = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _text.ContainsKey(key) || _int.ContainsKey(key);
    public string GetString(string key) => _text.GetValueOrDefault(key, "");
    public int GetInt(string key) => _int.GetValueOrDefault(key);
    public void SetString(string key, string value) => _text[key] = value ?? "";
    public void SetInt(string key, int value) => _int[key] = value;
    public void DeleteAll() { _text.Clear(); _int.Clear(); }
}
