using System.Globalization;

namespace Trickbox.Platform;

/// <summary>
/// The player's durable progress: 32-bit integers by string key, kept in a small text file.
/// Every SetInt is on disk before it returns, or, inside an operation, together with the
/// operation's other writes when it ends; a crash at any moment leaves the old or the new state;
/// several processes may share one folder without losing each other's keys, and the game itself
/// claims its folder so that a second copy cannot play on it at the same time.
/// </summary>
/// <remarks>
/// Files in the folder: <c>progress.txt</c> (the live state), <c>progress.prev.txt</c> (its spare
/// copy, written just after it with the same state, the fallback when the live file is damaged),
/// <c>progress.lock</c>
/// (held only while a process reads-modifies-writes), <c>progress.in-use</c> (held by the game
/// for as long as it runs), <c>progress.txt.tmp-*</c> (a write in flight) and <c>*.broken-*</c>
/// (damaged or unreadable files moved aside, kept for inspection).
/// </remarks>
public sealed class PrefStore
{
    internal const string LiveName = "progress.txt";
    internal const string PreviousName = "progress.prev.txt";
    internal const string LockName = "progress.lock";
    internal const string ClaimName = "progress.in-use";
    internal const string TempPrefix = LiveName + ".tmp-";

    private readonly string? _folder;
    private readonly string? _livePath;
    private readonly string? _previousPath;
    private readonly string? _lockPath;
    private readonly FileInfo? _liveInfo;
    private readonly GameLog? _log;

    private Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _failing;
    // While saving fails, a change tries again only this long after the last try, and without
    // waiting for the lock: a disk that refuses writes must never hold up a frame.
    private long _lastFailedTry;
    internal TimeSpan RetryGap { get; set; } = TimeSpan.FromSeconds(5);
    // The live file as it was when _values was loaded from it; GetInt re-reads only when it differs.
    private FileStamp _seen = FileStamp.Missing;
    private long _tempCounter;

    private PrefStore(string? folder, GameLog? log)
    {
        _log = log;
        if (folder is null) return;
        _folder = folder;
        _livePath = Path.Combine(folder, LiveName);
        _previousPath = Path.Combine(folder, PreviousName);
        _lockPath = Path.Combine(folder, LockName);
        _liveInfo = new FileInfo(_livePath);
    }

    /// <summary>
    /// Raised for every SetInt once its value is stored: on disk for a store in a folder (at the
    /// end of the operation that wrote it), at once in memory. A write that could not be saved
    /// raises nothing until a later save takes it to the disk.
    /// </summary>
    public event Action<string, int>? Written;

    /// <summary>The live progress file, or null for an in-memory store.</summary>
    public string? FilePath => _livePath;

    /// <summary>
    /// Opens (creating if needed) the progress kept in <paramref name="folder"/>. A folder that
    /// cannot be read or written does not stop the game: what can be read is used, the rest
    /// starts from zero, and the store keeps every change in memory, trying to save at each one.
    /// </summary>
    public static PrefStore Open(string folder, GameLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        var full = Path.GetFullPath(folder);
        var store = new PrefStore(full, log);
        try
        {
            Directory.CreateDirectory(full);
            using (FolderLock.Take(store._lockPath!, full))
            {
                // Temporary files are only ever written under the lock, so any seen now belong to a
                // writer that died.
                store.DeleteStaleTemporaries();
                store.LoadLocked();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the lock nothing may be moved aside or written: read what is there as it is.
            store.LoadUnlocked();
            store.CannotSave(e);
        }
        return store;
    }

    /// <summary>
    /// Takes the folder for this process alone until it ends, so that two copies of the game
    /// never play on one save at once (each would write back balances the other has changed).
    /// The OS drops the claim when the process ends, however it ends. Throws
    /// <see cref="StoreInUseException"/> when another process holds it. Whatever stands in the
    /// claim's place and cannot hold it (a link, a folder, a file the game may not open) is put
    /// out of the way and a plain file made, never following a link out of the folder; a folder
    /// where even that fails is played on unguarded, and the player is told why.
    /// </summary>
    public void ClaimForThisProcess()
    {
        if (_folder is null || _claim is not null) return;
        var path = Path.Combine(_folder, ClaimName);
        Exception? last = null;
        for (int attempt = 0; attempt < 3 && _claim is null; attempt++)
        {
            try
            {
                var entry = new FileInfo(path);
                if (entry.LinkTarget is { } target)
                {
                    File.Delete(path); // the link itself, never what it points at
                    _log?.Warn($"{path} was a link to {target}; replaced it with a plain file");
                    continue;
                }
                if (Directory.Exists(path))
                {
                    MoveAside(path, "it is a folder, not a file", "made a plain file in its place");
                    continue;
                }
                // A new file is made with CreateNew, which never follows a link that appears meanwhile.
                _claim = entry.Exists
                    ? new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, bufferSize: 0)
                    : new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (FolderLock.IsHeldElsewhere(e))
            {
                throw new StoreInUseException(_folder, e);
            }
            catch (UnauthorizedAccessException e) when (File.Exists(path))
            {
                // A file of ours the game may not open: it can hold no other copy's claim either.
                last = e;
                TryDelete(path);
                _log?.Warn($"{path} could not be opened ({e.Message}); replacing it");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Made or removed by someone else between the look and the open: look again.
                last = e;
            }
        }
        if (_claim is not null || last is null) return;
        var why = $"{path}: cannot mark the progress folder as in use ({last.Message}); a second copy of the game would not be stopped";
        _log?.Warn(why);
        // Where nothing can be saved the player already knows; a second copy could lose nothing.
        if (!_failing) Tell(StoreTrouble.Unguarded, why);
    }

    private FileStream? _claim;

    /// <summary>A store that keeps nothing on disk.</summary>
    public static PrefStore InMemory() => new(null, null);

    /// <summary>
    /// A store in memory for a game that has no folder to save in at all: it plays, and the
    /// player is told (as for a folder that cannot be written) that nothing is being saved.
    /// </summary>
    public static PrefStore InMemoryBecause(string why, GameLog log)
    {
        var store = new PrefStore(null, log);
        log.Error($"progress cannot be saved: {why}; the game goes on without saving");
        store._untold.Add((StoreTrouble.CannotSave, why));
        return store;
    }

    /// <summary>
    /// Where progress lives by default: $XDG_DATA_HOME/trickbox (when set and absolute) or
    /// ~/.local/share/trickbox on Linux, the local application data folder elsewhere.
    /// </summary>
    public static string DefaultFolder() => DefaultFolder(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable,
        () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        () => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    internal static string DefaultFolder(bool linux, Func<string, string?> environment, Func<string> home, Func<string> localAppData)
    {
        string baseFolder;
        if (linux)
        {
            // A relative XDG_DATA_HOME is invalid and is to be ignored, not resolved.
            var xdg = environment("XDG_DATA_HOME");
            baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                ? xdg
                : Path.Combine(home(), ".local", "share");
        }
        else
        {
            baseFolder = localAppData();
        }
        var folder = Path.Combine(baseFolder, "trickbox");
        if (!Path.IsPathFullyQualified(folder))
        {
            throw new InvalidOperationException(
                $"Cannot find a folder for saved progress: '{folder}' is not an absolute path. " +
                "Set HOME (or XDG_DATA_HOME) to an absolute path.");
        }
        return folder;
    }

    /// <summary>
    /// How many writes went through this store. A label that shows a stored value reads it again
    /// only when this has moved, instead of asking the file every frame.
    /// </summary>
    public int Writes { get; private set; }

    /// <summary>
    /// The stored value, or 0 for a key never written. Sees other processes' writes and the
    /// writes held by the operation under way. A key with a range (<see cref="Limit"/>) reads
    /// clamped into it; the file keeps what it holds.
    /// </summary>
    public int GetInt(string key)
    {
        key = InBox(key);
        RefreshIfChanged();
        int value;
        if (_unsaved.Count > 0 && _unsaved.TryGetValue(key, out var pending)) value = pending;
        else value = _values.TryGetValue(key, out var stored) ? stored : 0;
        if (_limits.Count > 0 && _limits.TryGetValue(key, out var range) && (value < range.Min || value > range.Max))
        {
            var clamped = Math.Clamp(value, range.Min, range.Max);
            if (_outOfRangeTold.Add(key))
                _log?.Warn($"{_livePath ?? "progress"}: \"{key}\" holds {value}, outside {range.Min}..{range.Max}; the game uses {clamped} and leaves the file as it is until the next change.");
            return clamped;
        }
        return value;
    }

    private readonly Dictionary<string, (int Min, int Max)> _limits = new(StringComparer.Ordinal);
    private readonly HashSet<string> _outOfRangeTold = new(StringComparer.Ordinal);

    /// <summary>Gives a key the range its readers may rely on; a stored value outside it reads clamped.</summary>
    public void Limit(string key, int min, int max)
    {
        key = InBox(key);
        if (min > max) throw new ArgumentException($"the range {min}..{max} of \"{key}\" is empty");
        _limits[key] = (min, max);
    }

    // Values whose write failed (a full disk, a lock held too long): the game goes on with them,
    // and every later write tries to save them again.
    private readonly Dictionary<string, int> _unsaved = new(StringComparer.Ordinal);

    /// <summary>Raised once when a write first fails after working; the message says what and where.</summary>
    public event Action<string>? WriteFailed;

    /// <summary>True while some values are only in memory.</summary>
    public bool HasUnsaved => _unsaved.Count > 0;

    /// <summary>
    /// Stores one value. Outside an operation it is on disk when this returns; inside one
    /// (<see cref="BeginOperation"/>) it is held, read back by GetInt, and reaches the disk with
    /// the operation's other writes in one replace of the file when the operation ends.
    /// </summary>
    public void SetInt(string key, int value)
    {
        key = InBox(key);
        Writes++;
        if (_folder is null)
        {
            _values[key] = value;
            Written?.Invoke(key, value);
            return;
        }
        _unsaved[key] = value;
        // The trace names each write once it is on disk; a later write of the key replaces it.
        for (int i = 0; i < _unannounced.Count; i++)
        {
            if (_unannounced[i].Key != key) continue;
            _unannounced.RemoveAt(i);
            break;
        }
        _unannounced.Add((key, value));
        if (_depth == 0) Save();
    }

    private int _depth;
    private readonly List<(string Key, int Value)> _unannounced = new();

    /// <summary>
    /// Starts an operation (a button press, a component's callback, a routine step): the writes
    /// made until the matching <see cref="EndOperation"/> are saved together, all or none.
    /// Operations nest; the outermost one saves.
    /// </summary>
    public void BeginOperation() => _depth++;

    /// <summary>Ends an operation; the outermost end saves what it wrote in one replace of the file.</summary>
    public void EndOperation()
    {
        if (_depth == 0) return;
        if (--_depth == 0 && _unannounced.Count > 0) Save();
    }

    /// <summary>An operation for a using block.</summary>
    public Operation Hold()
    {
        BeginOperation();
        return new Operation(this);
    }

    public readonly struct Operation(PrefStore store) : IDisposable
    {
        public void Dispose() => store.EndOperation();
    }

    /// <summary>Writes every held value in one replace, against what is on disk now.</summary>
    private void Save()
    {
        if (_failing && Environment.TickCount64 - _lastFailedTry < (long)RetryGap.TotalMilliseconds) return;
        try
        {
            using (FolderLock.Take(_lockPath!, _folder!, wait: !_failing))
            {
                // Start from what is on disk now, so another process's keys survive this write.
                var state = LoadLocked();
                bool changed = false;
                foreach (var (k, v) in _unsaved)
                    if (!state.TryGetValue(k, out var old) || old != v) changed = true;
                if (changed)
                {
                    var next = new Dictionary<string, int>(state, StringComparer.Ordinal);
                    foreach (var (k, v) in _unsaved) next[k] = v;
                    WriteLocked(next);
                }
            }
            if (_failing) _log?.Info($"{_livePath}: progress is saved again");
            _failing = false;
            _unsaved.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotSave(e);
            return;
        }
        if (Written is null)
        {
            _unannounced.Clear();
            return;
        }
        var told = _unannounced.ToArray();
        _unannounced.Clear();
        foreach (var (k, v) in told) Written.Invoke(k, v);
    }

    private void CannotSave(Exception e)
    {
        _lastFailedTry = Environment.TickCount64;
        if (_failing) return;
        _failing = true;
        var message = $"{_livePath}: progress could not be saved ({e.Message}); the game goes on and tries again at a later change";
        _log?.Error(message);
        Tell(StoreTrouble.CannotSave, message);
    }

    /// <summary>
    /// Raised when the player should be told: progress cannot be saved, or it was rolled back to
    /// an older copy or to nothing. What happened while the store opened is raised to the first
    /// handler added.
    /// </summary>
    public event Action<StoreTrouble, string>? Trouble
    {
        add
        {
            _trouble += value;
            if (_untold.Count == 0) return;
            var missed = _untold.ToArray();
            _untold.Clear();
            foreach (var (kind, message) in missed) value?.Invoke(kind, message);
        }
        remove => _trouble -= value;
    }

    private Action<StoreTrouble, string>? _trouble;
    private readonly List<(StoreTrouble, string)> _untold = new();

    private void Tell(StoreTrouble kind, string message)
    {
        if (kind == StoreTrouble.CannotSave) WriteFailed?.Invoke(message);
        if (_trouble is null) _untold.Add((kind, message));
        else _trouble.Invoke(kind, message);
    }

    /// <summary>A copy of every key and value of the open box, by the names its readers use.</summary>
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        RefreshIfChanged();
        var copy = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, value) in _values)
        {
            if (_box == null) { if (!key.StartsWith(PackKeyPrefix, StringComparison.Ordinal)) copy[key] = value; }
            else if (key.StartsWith(_box, StringComparison.Ordinal)) copy[key[_box.Length..]] = value;
        }
        return copy;
    }

    /// <summary>
    /// Every key of a riddle pack begins with this, then the pack's id and a dot; no key of the
    /// main box may, so a pack's keys and the main box's can never meet.
    /// </summary>
    public const string PackKeyPrefix = "pack.";

    private string? _box;
    private readonly Dictionary<string, string> _boxKeys = new(StringComparer.Ordinal);

    /// <summary>The pack whose keys this store reads and writes, or null for the main box.</summary>
    public string? Box => _box == null ? null : _box[PackKeyPrefix.Length..^1];

    /// <summary>
    /// From now on every key names the key of that pack ("lastLevel" is "pack.box-two.lastLevel"
    /// in the file); null goes back to the main box. The file and its other keys stay as they are.
    /// </summary>
    public void OpenBox(string? packId)
    {
        if (packId != null && (packId.Length == 0 || packId.Contains('.') || !IsValidKey(packId)))
            throw new ArgumentException($"\"{packId}\" cannot name a pack's keys", nameof(packId));
        _box = packId == null ? null : PackKeyPrefix + packId + ".";
        _boxKeys.Clear();
    }

    // The key as the file holds it. The names are kept, so a read every frame allocates nothing.
    private string InBox(string key)
    {
        ValidateKey(key);
        if (_box == null)
        {
            if (key.StartsWith(PackKeyPrefix, StringComparison.Ordinal))
                throw new ArgumentException($"Progress key '{key}' belongs to a riddle pack; the main box's keys never begin with \"{PackKeyPrefix}\".", nameof(key));
            return key;
        }
        if (!_boxKeys.TryGetValue(key, out var full))
        {
            full = _box + key;
            _boxKeys[key] = full;
        }
        return full;
    }

    internal static void ValidateKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsValidKey(key))
        {
            throw new ArgumentException(
                $"Progress key '{key}' is invalid: it must be non-empty, contain no newline or '=' and be well-formed text.", nameof(key));
        }
    }

    // A plain loop: GetInt runs this every frame and it must not allocate.
    private static bool IsValidKey(string key)
    {
        if (key.Length == 0) return false;
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            if (c is '\n' or '=') return false;
            // A lone surrogate cannot be written as UTF-8 and would come back as a different key.
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    // --- reading ---------------------------------------------------------------------------

    /// <summary>
    /// The per-frame path: one stat of the live file, and a re-read only when it changed. Damaged
    /// files are not moved aside here (that needs the lock); the next locked load does it.
    /// </summary>
    private void RefreshIfChanged()
    {
        if (_liveInfo is null) return;
        _liveInfo.Refresh();
        var now = _liveInfo.Exists ? new FileStamp(_liveInfo.Length, _liveInfo.LastWriteTimeUtc.Ticks) : FileStamp.Missing;
        if (now == _seen) return;

        ReadResult live;
        try
        {
            live = ReadStateFile(_livePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep serving what we have; SetInt and Open report real trouble.
            _seen = now;
            return;
        }
        if (live.State is not null)
        {
            _values = live.State;
            _seen = live.Stamp;
            return;
        }
        bool good = false;
        try
        {
            var previous = ReadStateFile(_previousPath!);
            if (previous.State is not null) _values = previous.State;
            good = previous.State is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (live.Problem is not null) TellRollback(good);
        _seen = live.Stamp;
    }

    /// <summary>
    /// Loads the newest good state while holding the lock, moving damaged files aside. Returns the
    /// state, which is also what GetInt serves from now on.
    /// </summary>
    private Dictionary<string, int> LoadLocked()
    {
        var live = ReadOrTell(_livePath!);
        var previous = ReadOrTell(_previousPath!);
        var from = live.State is not null ? null
            : previous.State is not null ? $"continuing from its spare copy {_previousPath}"
            : "starting from no progress";
        if (previous.Problem is not null) MoveAside(_previousPath!, previous.Problem, from ?? "the live file is intact");
        if (live.Problem is not null)
        {
            MoveAside(_livePath!, live.Problem, from!);
            TellRollback(previous.State is not null);
        }
        else if (live.State is null && previous.State is not null) _log?.Info($"Progress file {_livePath} is missing; {from}.");
        _rollbackTold = false;

        var state = live.State ?? previous.State ?? new Dictionary<string, int>(StringComparer.Ordinal);
        _values = state;
        _seen = live.State is not null ? live.Stamp : FileStamp.Missing;
        return state;
    }

    /// <summary>
    /// Reads what can be read without the lock (a folder where it cannot be taken): nothing is
    /// moved aside or written, and a damaged or unreadable live file gives way to its spare copy.
    /// </summary>
    private void LoadUnlocked()
    {
        var live = ReadOrTell(_livePath!);
        var previous = live.State is null ? ReadOrTell(_previousPath!) : default;
        if (live.Problem is not null)
        {
            _log?.Warn($"Progress file {_livePath} is unreadable ({live.Problem}); " +
                (previous.State is not null ? $"continuing from its spare copy {_previousPath}." : "starting from no progress."));
            TellRollback(previous.State is not null);
        }
        _values = live.State ?? previous.State ?? new Dictionary<string, int>(StringComparer.Ordinal);
        _seen = live.State is not null ? live.Stamp : FileStamp.Missing;
    }

    /// <summary>A state file read, where a file that cannot even be opened (no permission, a folder in its place) counts as damaged.</summary>
    private static ReadResult ReadOrTell(string path)
    {
        try
        {
            return ReadStateFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, $"it cannot be read: {e.Message}", FileStamp.Missing);
        }
    }

    // Set when the per-frame read already told of a rollback that the next locked load confirms.
    private bool _rollbackTold;

    private void TellRollback(bool toPrevious)
    {
        if (_rollbackTold) return;
        _rollbackTold = true;
        if (toPrevious) Tell(StoreTrouble.RolledBack, $"{_livePath} could not be read; the game goes on from its spare copy, {_previousPath}");
        else Tell(StoreTrouble.StartedAfresh, $"{_livePath} and {_previousPath} could not be read; the game starts from no progress");
    }

    private readonly record struct ReadResult(Dictionary<string, int>? State, string? Problem, FileStamp Stamp);

    /// <summary>Reads and checks one state file. Missing: no state, no problem.</summary>
    private static ReadResult ReadStateFile(string path)
    {
        byte[] bytes;
        FileStamp stamp;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            // Stamp the open file itself, so the stamp matches exactly the bytes read.
            var length = stream.Length;
            stamp = new FileStamp(length, File.GetLastWriteTimeUtc(stream.SafeFileHandle).Ticks);
            if (length > ProgressFormat.MaxFileBytes)
            {
                return new ReadResult(null, $"it is {length} bytes long, far larger than any progress file", stamp);
            }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        catch (FileNotFoundException)
        {
            return new ReadResult(null, null, FileStamp.Missing);
        }
        catch (DirectoryNotFoundException)
        {
            return new ReadResult(null, null, FileStamp.Missing);
        }
        catch (EndOfStreamException)
        {
            // Shrunk while being read; only damage from outside does that. Report it as such.
            return new ReadResult(null, "it is shorter than its own length", FileStamp.Missing);
        }

        var state = ProgressFormat.Parse(bytes, out var problem);
        return new ReadResult(state, problem, stamp);
    }

    /// <summary>Renames a damaged file to <c>name.broken-UTC</c>, never overwriting, and warns once.</summary>
    private void MoveAside(string path, string problem, string consequence)
    {
        var folder = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        var stem = name.EndsWith(".txt", StringComparison.Ordinal) ? name[..^4] : name;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        string target;
        for (var n = 0; ; n++)
        {
            target = Path.Combine(folder, n == 0 ? $"{stem}.broken-{stamp}" : $"{stem}.broken-{stamp}-{n}");
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                break;
            }
            catch (IOException) when ((File.Exists(target) || Directory.Exists(target)) && n < 100)
            {
            }
        }
        DirectorySync.Flush(folder);
        _log?.Warn($"Progress file {path} is unreadable ({problem}); kept it as {target}; {consequence}.");
    }

    // --- writing ---------------------------------------------------------------------------

    /// <summary>
    /// Replaces the live file with <paramref name="state"/>, then its spare copy with the same:
    /// each is a temporary file, flushed to disk and renamed into place, and the folder is flushed
    /// once both are. Every instant leaves a complete live file; from the end of this call both
    /// copies hold the latest state, so a damaged live file costs the player no action. A crash
    /// between the two renames leaves the spare one write behind, never broken.
    /// </summary>
    private void WriteLocked(Dictionary<string, int> state)
    {
        var bytes = ProgressFormat.Format(state);
        // File times can be coarser than the time between two writes; make this file's time
        // strictly later than the one it replaces so readers always notice the change.
        var floor = _seen == FileStamp.Missing ? DateTime.MinValue : new DateTime(_seen.WriteTicks, DateTimeKind.Utc).AddMilliseconds(1);
        var stamp = WriteCopy(bytes, _livePath!, floor);
        _values = state;
        _seen = stamp;
        try
        {
            WriteCopy(bytes, _previousPath!, DateTime.MinValue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The action is saved; only the spare lags, and the next write tries it again.
            if (!_spareFailing) _log?.Warn($"{_previousPath}: the spare copy of the progress could not be written ({e.Message}); {_livePath} holds it");
            _spareFailing = true;
            DirectorySync.Flush(_folder!);
            return;
        }
        _spareFailing = false;
        DirectorySync.Flush(_folder!);
    }

    private bool _spareFailing;

    /// <summary>Writes <paramref name="bytes"/> to a fresh temporary file, flushes it and renames it over <paramref name="path"/>.</summary>
    private FileStamp WriteCopy(byte[] bytes, string path, DateTime notBefore)
    {
        var temp = Path.Combine(_folder!, $"{TempPrefix}{Environment.ProcessId}-{++_tempCounter}-{Random.Shared.Next():x8}");
        try
        {
            FileStamp stamp;
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                var now = DateTime.UtcNow;
                File.SetLastWriteTimeUtc(stream.SafeFileHandle, now > notBefore ? now : notBefore);
                stream.Flush(flushToDisk: true);
                stamp = new FileStamp(bytes.Length, File.GetLastWriteTimeUtc(stream.SafeFileHandle).Ticks);
            }
            File.Move(temp, path, overwrite: true);
            return stamp;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private void DeleteStaleTemporaries()
    {
        foreach (var path in Directory.EnumerateFiles(_folder!, TempPrefix + "*"))
        {
            TryDelete(path);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private readonly record struct FileStamp(long Length, long WriteTicks)
    {
        public static readonly FileStamp Missing = new(-1, 0);
    }
}
