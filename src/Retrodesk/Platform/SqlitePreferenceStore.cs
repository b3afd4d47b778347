using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Retrodesk.Platform;

namespace Retrodesk.Host.Platform;

/// <summary>A store path that names something that is not a preference store (a folder, a device, another kind of file).</summary>
public sealed class PreferenceStoreUnusableException(string message) : Exception(message);

/// <summary>
/// The preference store in one SQLite file. Text and integer values are kept apart per key; every set commits
/// before it returns (WAL with full sync), so a kill at any moment loses nothing that was set. Keys and values
/// always travel as parameters. Several processes may share the file: SQLite's locking serialises writers and
/// a busy timeout waits out the other instance.
/// When the file cannot be written (held locked by another program for longer than the busy timeout, read-only,
/// immutable), the store goes on in memory for this run: the user is told once, what the file held stays
/// readable, new values are kept in memory and written out as soon as the file can be written again.
/// Only a file that SQLite itself calls damaged is ever moved aside.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();
    private readonly Action<string> _log;
    private readonly TimeSpan _busyTimeout, _retryEvery;
    private SqliteConnection? _db;
    private SqliteCommand? _has, _getText, _getInt, _setText, _setInt, _clear;

    // While the file cannot be written: values set since, and what the file held when it was last read.
    private bool _inMemory;
    private bool _told;
    private long _nextRetry;
    private bool _pendingClear;
    private readonly Dictionary<string, string> _pendingText = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _pendingInt = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _snapText;
    private Dictionary<string, int>? _snapInt;

    public string FilePath { get; }
    /// <summary>True while new values are kept in memory only.</summary>
    public bool InMemory => _inMemory;

    private SqlitePreferenceStore(string path, Action<string> log, TimeSpan busyTimeout, TimeSpan retryEvery)
    {
        FilePath = path;
        _log = log;
        _busyTimeout = busyTimeout;
        _retryEvery = retryEvery;
    }

    private void Attach(SqliteConnection db)
    {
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
        var c = _db!.CreateCommand();
        c.CommandText = sql;
        c.CommandTimeout = Seconds(_busyTimeout);
        c.Parameters.Add("$key", SqliteType.Text);
        if (sql.Contains("$value")) c.Parameters.Add("$value", sql.Contains("text_value)") ? SqliteType.Text : SqliteType.Integer);
        return c;
    }

    // A command timeout of 0 would wait for ever.
    private static int Seconds(TimeSpan t) => Math.Max(1, (int)Math.Ceiling(t.TotalSeconds));

    /// <summary>
    /// Says why <paramref name="path"/> cannot be a store file, or null when it can (it is missing, empty, or
    /// a regular file that starts as a store does). Nothing is created or changed.
    /// </summary>
    public static string? WhyUnusable(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        if (path.Contains('\0')) return "the path holds a NUL character";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return $"\"{path}\" is not a usable path " +
            $"({ex.Message})"; }
        switch (FileKind.Of(full))
        {
            case FileKind.Kind.Directory: return $"{full} is a folder, not a store file";
            case FileKind.Kind.Other: return $"{full} is not a regular file (a device, a pipe or a socket)";
            case FileKind.Kind.Regular:
                if (!StartsAsStore(full, out var why)) return why;
                break;
            case FileKind.Kind.Missing:
                // The folder must exist or be makeable: climb to the first part that exists.
                var dir = Path.GetDirectoryName(full);
                while (dir != null && FileKind.Of(dir) == FileKind.Kind.Missing) dir = Path.GetDirectoryName(dir);
                if (dir != null && FileKind.Of(dir) != FileKind.Kind.Directory) return $"cannot make the folder for {full}: {dir} is not a folder";
                break;
        }
        return null;
    }

    private static bool StartsAsStore(string full, out string? why)
    {
        why = null;
        try
        {
            using var f = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length == 0) return true;
            var head = new byte[Header.Length];
            int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (n == Header.Length && head.AsSpan().SequenceEqual(Header)) return true;
            why = $"{full} holds something other than a preference store; it is left as it is";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = $"{full} cannot be read ({ex.Message})";
            return false;
        }
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A file that SQLite calls damaged is moved aside with a
    /// timestamp and a fresh store is made; <paramref name="log"/> says where the old file went. A file that is
    /// busy, read-only or otherwise unwritable is never moved: the store goes on in memory for this run.
    /// Throws <see cref="PreferenceStoreUnusableException"/> for a path that cannot be a store at all.
    /// </summary>
    public static SqlitePreferenceStore Open(string path, Action<string> log, DateTime now, TimeSpan? busyTimeout = null, TimeSpan? retryEvery = null)
    {
        if (WhyUnusable(path) is { } why) throw new PreferenceStoreUnusableException(why);
        path = Path.GetFullPath(path);
        var store = new SqlitePreferenceStore(path, log, busyTimeout ?? TimeSpan.FromSeconds(10), retryEvery ?? TimeSpan.FromSeconds(10));
        try
        {
            // The store holds what the user typed in: a folder made for it is the user's alone.
            var folder = Path.GetDirectoryName(path)!;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreUnusableException($"cannot make the folder {Path.GetDirectoryName(path)}: {ex.Message}");
        }
        try
        {
            store.Attach(store.Connect());
        }
        catch (Exception ex) when (IsDamaged(ex) && FileKind.Of(path) == FileKind.Kind.Regular)
        {
            var aside = $"{path}.broken-{now:yyyyMMdd-HHmmss}";
            for (int n = 1; File.Exists(aside); n++) aside = $"{path}.broken-{now:yyyyMMdd-HHmmss}-{n}";
            SqliteConnection.ClearAllPools();
            File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (FileKind.Of(path + suffix) == FileKind.Kind.Regular) File.Move(path + suffix, aside + suffix);
            log($"preference store {path} is damaged ({Describe(ex)}); moved it to {aside} and started a fresh store");
            try { store.Attach(store.Connect()); }
            catch (Exception again) when (again is SqliteException or InvalidDataException) { store.GoInMemory(again, readFile: false); }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            store.GoInMemory(ex, readFile: true);
        }
        return store;
    }

    /// <summary>SQLite's own verdict that the file is not a database or is malformed.</summary>
    private static bool IsDamaged(Exception ex) =>
        ex is InvalidDataException || ex is SqliteException { SqliteErrorCode: 11 or 26 };

    private static bool IsBusy(Exception ex) => ex is SqliteException { SqliteErrorCode: 5 or 6 };

    private static string Describe(Exception ex) => ex is SqliteException s ? $"{s.Message.TrimEnd('.')} (code {s.SqliteErrorCode})" : ex.Message;

    private SqliteConnection Connect() => Connect(_busyTimeout);

    private SqliteConnection Connect(TimeSpan wait)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false,
            DefaultTimeout = Seconds(wait) }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, $"PRAGMA busy_timeout = {(int)wait.TotalMilliseconds}");
            Exec(db, "PRAGMA journal_mode = WAL");
            Exec(db, "PRAGMA synchronous = FULL");
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, text_value TEXT, int_value INTEGER) WITHOUT ROWID");
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check says {result}");
            // Reading the table proves it has the columns we need.
            try { Exec(db, "SELECT key, text_value, int_value FROM prefs LIMIT 1"); }
            catch (SqliteException ex) when (ex.SqliteErrorCode == 1) { throw new InvalidDataException($"the prefs table is not ours ({ex.Message})"); }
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

    // ---------- in memory while the file cannot be written ----------

    private void GoInMemory(Exception why, bool readFile)
    {
        _inMemory = true;
        _nextRetry = Environment.TickCount64 + (long)_retryEvery.TotalMilliseconds;
        if (_told) _log($"preference store {FilePath}: still cannot write ({Describe(why)})");
        else
        {
            _told = true;
            var cause = IsBusy(why) ? "another program holds it locked" : "it cannot be written";
            _log($"preference store {FilePath}: {cause} ({Describe(why)}); the file is left as it is, and new values are kept in memory until it can be " +
                $"written");
            _log("retrodesk: your choices will not be kept after this run (the preference store cannot be written; see the log)");
        }
        if (readFile && _snapText == null) TakeSnapshot();
    }

    /// <summary>Reads what the file holds, read-only, for the reads of this run.</summary>
    private void TakeSnapshot()
    {
        try
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
                DefaultTimeout = 1 }.ToString();
            using var db = new SqliteConnection(cs);
            db.Open();
            using var c = db.CreateCommand();
            c.CommandText = "SELECT key, text_value, int_value FROM prefs";
            var text = new Dictionary<string, string>(StringComparer.Ordinal);
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            using var r = c.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                if (!r.IsDBNull(1)) text[key] = r.GetString(1);
                if (!r.IsDBNull(2)) ints[key] = unchecked((int)r.GetInt64(2));
                if (r.IsDBNull(1) && r.IsDBNull(2)) text.TryAdd(key, "");
            }
            _snapText = text;
            _snapInt = ints;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            _log($"preference store {FilePath}: cannot be read either ({Describe(ex)}); until it can, keys read as absent");
            _snapText = new(StringComparer.Ordinal);
            _snapInt = new(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Writes what was kept in memory, when the retry time has come; true when the file is in use again. A retry
    /// while the program runs waits only a moment for a lock held elsewhere, so the frame it runs in is not held
    /// up for the whole busy timeout every time; the last one, at the end, is patient.
    /// </summary>
    private bool TryFlush(bool patient = false)
    {
        if (!_inMemory) return true;
        if (Environment.TickCount64 < _nextRetry) return false;
        var wait = patient ? _busyTimeout : RetryWait;
        try
        {
            if (_db == null) Attach(Connect(wait));
            Wait(wait);
            using var tx = _db!.BeginTransaction();
            if (_pendingClear) { _clear!.Transaction = tx; _clear.ExecuteNonQuery(); }
            foreach (var (k, v) in _pendingText) SetRow(_setText!, tx, k, v);
            foreach (var (k, v) in _pendingInt) SetRow(_setInt!, tx, k, v);
            tx.Commit();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or InvalidOperationException or IOException)
        {
            foreach (var c in new[] { _clear, _setText, _setInt }) if (c != null) c.Transaction = null;
            GoInMemory(ex, readFile: false);
            return false;
        }
        foreach (var c in new[] { _clear, _setText, _setInt }) c!.Transaction = null;
        Wait(_busyTimeout);
        int n = _pendingText.Count + _pendingInt.Count;
        _pendingText.Clear(); _pendingInt.Clear(); _pendingClear = false;
        _snapText = null; _snapInt = null;
        _inMemory = false;
        _log($"preference store {FilePath}: can be written again; saved what was kept in memory ({n} {(n == 1 ? "value" : "values")})");
        return true;
    }

    /// <summary>How long a retry while running waits for a lock held elsewhere.</summary>
    private static readonly TimeSpan RetryWait = TimeSpan.FromMilliseconds(100);

    /// <summary>Sets how long the open file's statements wait for a lock held elsewhere.</summary>
    private void Wait(TimeSpan wait)
    {
        if (_db == null) return;
        try { Exec(_db, $"PRAGMA busy_timeout = {(int)wait.TotalMilliseconds}"); }
        catch (SqliteException) { }
        foreach (var c in new[] { _has, _getText, _getInt, _setText, _setInt, _clear }) if (c != null) c.CommandTimeout = Seconds(wait);
    }

    private static void SetRow(SqliteCommand c, SqliteTransaction tx, string key, object value)
    {
        c.Transaction = tx;
        c.Parameters["$key"].Value = key;
        c.Parameters["$value"].Value = value;
        c.ExecuteNonQuery();
    }

    private T Read<T>(SqliteCommand? c, string key, Func<object?, T> map, Func<T> fromSnapshot)
    {
        if (!_inMemory)
        {
            try
            {
                c!.Parameters["$key"].Value = key;
                return map(c.ExecuteScalar());
            }
            catch (SqliteException ex) { GoInMemory(ex, readFile: true); }
        }
        return fromSnapshot();
    }

    public bool HasKey(string key)
    {
        if (_inMemory && (_pendingText.ContainsKey(key) || _pendingInt.ContainsKey(key))) return true;
        return Read(_has, key, v => v != null,
            () => !_pendingClear && (_snapText!.ContainsKey(key) || _snapInt!.ContainsKey(key)));
    }

    public string GetString(string key)
    {
        if (_inMemory && _pendingText.TryGetValue(key, out var p)) return p;
        return Read(_getText, key, v => v is string s ? s : "",
            () => _pendingClear ? "" : _snapText!.GetValueOrDefault(key, ""));
    }

    public int GetInt(string key)
    {
        if (_inMemory && _pendingInt.TryGetValue(key, out var p)) return p;
        return Read(_getInt, key, v => v is long l ? unchecked((int)l) : 0,
            () => _pendingClear ? 0 : _snapInt!.GetValueOrDefault(key));
    }

    public void SetString(string key, string value) => Write(key, value ?? "", _setText, _pendingText);

    public void SetInt(string key, int value) => Write(key, value, _setInt, _pendingInt);

    private void Write<T>(string key, T value, SqliteCommand? c, Dictionary<string, T> pending) where T : notnull
    {
        if (_inMemory)
        {
            pending[key] = value;
            TryFlush();
            return;
        }
        try
        {
            c!.Parameters["$key"].Value = key;
            c.Parameters["$value"].Value = value;
            c.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            GoInMemory(ex, readFile: true);
            pending[key] = value;
        }
    }

    public void DeleteAll()
    {
        if (!_inMemory)
        {
            try { _clear!.ExecuteNonQuery(); return; }
            catch (SqliteException ex) { GoInMemory(ex, readFile: true); }
        }
        _pendingText.Clear(); _pendingInt.Clear(); _pendingClear = true;
        TryFlush();
    }

    public void Dispose()
    {
        if (_inMemory && (_pendingClear || _pendingText.Count + _pendingInt.Count > 0))
        {
            _nextRetry = 0;
            if (!TryFlush(patient: true)) _log($"preference store {FilePath}: {_pendingText.Count + _pendingInt.Count} values set in this run could not be " +
                $"saved");
        }
        foreach (var c in new[] { _has, _getText, _getInt, _setText, _setInt, _clear }) c?.Dispose();
        _db?.Dispose();
    }
}

/// <summary>What a path names, following links, without opening it (opening a pipe would wait for a writer).</summary>
public static class FileKind
{
    public enum Kind { Missing, Regular, Directory, Other }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private static bool _noStatx;

    public static Kind Of(string path)
    {
        if (!_noStatx && OperatingSystem.IsLinux())
        {
            try
            {
                var buf = new byte[256];
                // AT_FDCWD, following links, asking for the type; stx_mode is a 16-bit field at offset 28.
                if (statx(-100, path, 0, 1, buf) != 0) return Kind.Missing;
                int mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
                return mode switch { 0x8000 => Kind.Regular, 0x4000 => Kind.Directory, _ => Kind.Other };
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { _noStatx = true; }
        }
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        // Without the system call, the places of devices and kernel files at least are known.
        var real = new FileInfo(path).ResolveLinkTarget(true)?.FullName ?? Path.GetFullPath(path);
        return real.StartsWith("/dev/", StringComparison.Ordinal) || real.StartsWith("/proc/", StringComparison.Ordinal)
            || real.StartsWith("/sys/", StringComparison.Ordinal)
            ? Kind.Other : Kind.Regular;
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
