using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// Typed values by key, in named files or in the default file of a save folder. Every call
/// is synchronous for the caller: a load right after a save returns the saved value. The disk
/// follows on the writer thread, in call order; each file is replaced atomically (temporary
/// file, flush, rename, folder flush) with its previous version kept beside it. No call throws:
/// a problem is logged once, kept in <see cref="LastProblem"/> and raised as
/// <see cref="ProblemReported"/> for the screen.
/// </summary>
/// <remarks>Call it from the frame thread only.</remarks>
public sealed class SaveStore : IDisposable
{
    /// <summary>The file used when a call names none.</summary>
    public const string DefaultFile = "default.json";

    private static readonly JsonSerializerOptions RecordOptions = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
        Converters = { new ExactFloat() },
    };

    private readonly IStorageFileSystem _fs;
    private readonly Log _log;
    private readonly TimeProvider _time;
    private readonly Action<Action>? _post;
    private readonly bool _deferWrites;
    private readonly Dictionary<string, FileState> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Report> _reports = new();
    private readonly ConcurrentDictionary<string, bool> _failedWrites = new(StringComparer.Ordinal);
    private readonly StoreWriter _writer;
    private bool _disposed;

    public SaveStore(string directory, Log log, IStorageFileSystem? fileSystem = null, SaveStoreOptions? options = null)
        : this(directory, log, fileSystem, options, deferWrites: false)
    {
    }

    internal SaveStore(string directory, Log log, IStorageFileSystem? fileSystem, SaveStoreOptions? options, bool deferWrites)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        ArgumentNullException.ThrowIfNull(log);
        options ??= new SaveStoreOptions();
        Directory = Path.GetFullPath(directory);
        _log = log;
        _fs = fileSystem ?? DiskFileSystem.Instance;
        _time = options.Time;
        _post = options.PostToFrame;
        _deferWrites = deferWrites;
        RemoveLeftoverTempFiles();
        _writer = new StoreWriter(Execute, options.WriteBehind, "Save store writer");
    }

    /// <summary>The folder the files are kept in.</summary>
    public string Directory { get; }

    /// <summary>The last problem reported, for a screen that shows it; null when none was.</summary>
    public StoreProblem? LastProblem { get; private set; }

    /// <summary>Raised on the frame thread for each problem the player should be told about.</summary>
    public event Action<StoreProblem>? ProblemReported;

    /// <summary>Saves a value under a key, creating the file when needed and keeping its other keys.</summary>
    /// <remarks>
    /// Types: int, float, bool, string, Vector3 (a position), Quaternion (a rotation), lists of
    /// strings, lists of positions, and lists of plain records (public properties or fields of
    /// these types).
    /// </remarks>
    public void Save<T>(string key, T value, string? file = null)
    {
        DrainReports();
        var name = file ?? DefaultFile;
        if (!CheckKey(key, name) || !CheckName(name, "nothing was written"))
        {
            return;
        }

        if (!TryEncode(value, out var encoded, out var why))
        {
            _log.Error($"Cannot save '{key}' in '{name}': {why}; nothing was written");
            return;
        }

        var state = Open(name);
        if (state is null || !CanChange(state, name))
        {
            DrainReports();
            return;
        }

        state.Values = state.Values.SetItem(key, encoded);
        state.Exists = true;
        Changed(name, state);
    }

    /// <summary>The value under a key; <paramref name="defaultValue"/> when it is absent or of another type (with a warning).</summary>
    public T Load<T>(string key, T defaultValue = default!, string? file = null)
    {
        DrainReports();
        var name = file ?? DefaultFile;
        if (!CheckKey(key, name) || !CheckName(name, "nothing was read"))
        {
            return defaultValue;
        }

        var state = Open(name);
        DrainReports();
        if (state is null || !state.Values.TryGetValue(key, out var stored))
        {
            return defaultValue;
        }

        if (TryDecode(stored, out T value))
        {
            return value;
        }

        _log.Warning($"Save key '{key}' in '{name}' holds {Article(SaveValue.KindName(stored.Kind))}, not {TypeName(typeof(T))}; using the default");
        return defaultValue;
    }

    /// <summary>True when the file holds the key (false when there is no such file).</summary>
    public bool KeyExists(string key, string? file = null)
    {
        DrainReports();
        var name = file ?? DefaultFile;
        if (!CheckKey(key, name) || !CheckName(name, "nothing was read"))
        {
            return false;
        }

        var state = Open(name);
        DrainReports();
        return state is not null && state.Values.ContainsKey(key);
    }

    public bool FileExists(string? file = null)
    {
        DrainReports();
        var name = file ?? DefaultFile;
        if (!CheckName(name, "nothing was read"))
        {
            return false;
        }

        var state = Open(name);
        DrainReports();
        return state is not null && state.Exists;
    }

    /// <summary>Deletes a file with its previous version (a reset).</summary>
    public void DeleteFile(string? file = null)
    {
        DrainReports();
        var name = file ?? DefaultFile;
        if (!CheckName(name, "nothing was deleted"))
        {
            return;
        }

        var state = Open(name);
        if (state is null || !state.Exists || !CanChange(state, name))
        {
            DrainReports();
            return;
        }

        state.Values = ImmutableDictionary<string, SaveValue>.Empty.WithComparers(StringComparer.Ordinal);
        state.Exists = false;
        Changed(name, state);
    }

    /// <summary>Removes one key, keeping the others.</summary>
    public void DeleteKey(string key, string? file = null)
    {
        DrainReports();
        var name = file ?? DefaultFile;
        if (!CheckKey(key, name) || !CheckName(name, "nothing was written"))
        {
            return;
        }

        var state = Open(name);
        if (state is null || !state.Values.ContainsKey(key) || !CanChange(state, name))
        {
            DrainReports();
            return;
        }

        state.Values = state.Values.Remove(key);
        Changed(name, state);
    }

    /// <summary>Every key of a file with its stored value, in key order (for tools).</summary>
    public IReadOnlyList<KeyValuePair<string, SaveValue>> Entries(string? file = null)
    {
        DrainReports();
        var name = file ?? DefaultFile;
        if (!CheckName(name, "nothing was read"))
        {
            return [];
        }

        var state = Open(name);
        DrainReports();
        return state is null ? [] : [.. state.Values.OrderBy(p => p.Key, StringComparer.Ordinal)];
    }

    /// <summary>
    /// Puts everything saved so far on disk and returns when it is there; a write that failed
    /// earlier is tried once more. Call it on quit (<see cref="Dispose"/> does).
    /// </summary>
    public void Flush()
    {
        if (_disposed)
        {
            return;
        }

        foreach (var (name, state) in _files)
        {
            if (state.Dirty || _failedWrites.ContainsKey(name))
            {
                if (CanChange(state, name, quiet: true))
                {
                    state.Dirty = false;
                    _writer.Enqueue(Job(name, state));
                }
            }
        }

        _writer.WaitIdle();
        DrainReports();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Flush();
        _disposed = true;
        _writer.Dispose();
        DrainReports();
    }

    /// <summary>
    /// Writes what the writer thread reported to the log and raises it for the screen. The
    /// store calls it itself; a world's main-thread queue calls it at the start of a frame.
    /// </summary>
    public void DrainReports()
    {
        while (_reports.TryDequeue(out var report))
        {
            _log.Write(report.Level, report.Line);
            if (report.Problem is { } problem)
            {
                LastProblem = problem;
                try
                {
                    ProblemReported?.Invoke(problem);
                }
#pragma warning disable CA1031 // a broken listener must not break saving
                catch (Exception e)
#pragma warning restore CA1031
                {
                    _log.Error($"A save problem listener threw {e.GetType().Name}: {e.Message}", e);
                }
            }
        }
    }

    // Reading.

    /// <summary>The file's state, read from disk the first time; null while it cannot be read.</summary>
    private FileState? Open(string name)
    {
        if (_files.TryGetValue(name, out var state) && !state.ReadFailed)
        {
            return state;
        }

        state ??= new FileState();
        _files[name] = state;
        try
        {
            Read(name, state);
            state.ReadFailed = false;
            state.ReadFailureReported = false;
            return state;
        }
        catch (Exception e) when (IsFileError(e))
        {
            state.ReadFailed = true;
            if (!state.ReadFailureReported)
            {
                state.ReadFailureReported = true;
                Queue(
                    LogLevel.Error,
                    $"Could not read save file '{name}': {e.Message}; it is left as it is and not written until it can be read",
                    new StoreProblem(StoreProblemKind.ReadFailed, name, $"could not read {name}: {e.Message}"));
            }

            return null;
        }
    }

    private void Read(string name, FileState state)
    {
        var main = PathOf(name);
        var backup = main + SaveFileName.BackupSuffix;
        state.Values = ImmutableDictionary<string, SaveValue>.Empty.WithComparers(StringComparer.Ordinal);
        state.Exists = false;
        state.ReadOnlyReason = null;
        if (_fs.FileExists(main))
        {
            if (SaveFileFormat.TryDecode(_fs.ReadAllBytes(main), out var content, out var reason))
            {
                Use(name, state, content);
                return;
            }

            if (!MoveAside(name, main, reason))
            {
                state.ReadOnlyReason = $"{name} could not be read and could not be moved aside";
                return;
            }
        }

        if (!_fs.FileExists(backup))
        {
            return;
        }

        if (SaveFileFormat.TryDecode(_fs.ReadAllBytes(backup), out var previous, out var backupReason))
        {
            Queue(LogLevel.Warning, $"Save file '{name}': using its previous version", null);
            Use(name, state, previous);
            return;
        }

        if (!MoveAside(name + SaveFileName.BackupSuffix, backup, backupReason))
        {
            state.ReadOnlyReason = $"the previous version of {name} could not be read and could not be moved aside";
        }
    }

    private void Use(string name, FileState state, SaveFileContent content)
    {
        state.Values = content.Values;
        state.Exists = true;
        foreach (var skipped in content.Skipped)
        {
            Queue(LogLevel.Warning, $"Save file '{name}': skipped {skipped}", null);
        }

        if (content.IsNewer)
        {
            state.ReadOnlyReason = $"{name} was written by a newer version of the game";
            Queue(
                LogLevel.Warning,
                $"Save file '{name}' was written by a newer version of the game (format {content.Version}); it is read but never changed",
                new StoreProblem(StoreProblemKind.NewerVersion, name, $"{name} was made by a newer version of the game: progress will not be saved to it"));
        }
    }

    /// <summary>Moves an unreadable file out of the way under a time-stamped name, never over another file.</summary>
    private bool MoveAside(string name, string path, string reason)
    {
        var stamp = _time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{name}{SaveFileName.UnreadableInfix}{stamp}";
        for (var n = 2; _fs.FileExists(PathOf(aside)); n++)
        {
            aside = $"{name}{SaveFileName.UnreadableInfix}{stamp}-{n}";
        }

        try
        {
            _fs.Move(path, PathOf(aside), overwrite: false);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Queue(
                LogLevel.Error,
                $"Save file '{name}' could not be read ({reason}) nor moved aside ({e.Message}); it is left as it is and not written",
                new StoreProblem(StoreProblemKind.Unreadable, name, $"{name} is damaged and could not be set aside"));
            return false;
        }

        TryFlushDirectory();
        Queue(
            LogLevel.Error,
            $"Save file '{name}' could not be read ({reason}); moved it aside to '{aside}'",
            new StoreProblem(StoreProblemKind.Unreadable, name, $"{name} was damaged and has been set aside as {aside}"));
        return true;
    }

    private void RemoveLeftoverTempFiles()
    {
        IReadOnlyList<string> names;
        try
        {
            names = _fs.ListFiles(Directory);
        }
        catch (Exception e) when (IsFileError(e))
        {
            _log.Warning($"Could not look for leftover temporary files in '{Directory}': {e.Message}");
            return;
        }

        foreach (var file in names)
        {
            if (!file.EndsWith(SaveFileName.TempSuffix, StringComparison.Ordinal)
                || !SaveFileName.IsValid(file[..^SaveFileName.TempSuffix.Length], out _))
            {
                continue;
            }

            try
            {
                _fs.Delete(PathOf(file));
                _log.Info($"Removed '{file}', left by a save that was cut short");
            }
            catch (Exception e) when (IsFileError(e))
            {
                _log.Warning($"Could not remove the leftover temporary file '{file}': {e.Message}");
            }
        }
    }

    // Writing.

    private bool CanChange(FileState state, string name, bool quiet = false)
    {
        if (state.ReadOnlyReason is null)
        {
            return true;
        }

        if (!quiet && !state.RefusalReported)
        {
            state.RefusalReported = true;
            Queue(
                LogLevel.Error,
                $"Could not save '{name}': {state.ReadOnlyReason}; it is left unchanged",
                new StoreProblem(StoreProblemKind.CouldNotSave, name, $"could not save: {state.ReadOnlyReason}"));
        }

        return false;
    }

    private void Changed(string name, FileState state)
    {
        if (_deferWrites)
        {
            state.Dirty = true;
            return;
        }

        _writer.Enqueue(Job(name, state));
        DrainReports();
    }

    private static WriteJob Job(string name, FileState state) => new(name, state.Exists ? state.Values : null);

    /// <summary>Runs on the writer thread (or inline): puts one file on disk, reporting instead of throwing.</summary>
    private void Execute(WriteJob job)
    {
        try
        {
            if (job.Values is null)
            {
                DeleteFromDisk(job.File);
            }
            else
            {
                WriteToDisk(job.File, SaveFileFormat.Encode(job.Values));
            }

            _failedWrites.TryRemove(job.File, out _);
        }
#pragma warning disable CA1031 // whatever the disk throws becomes a report; the game goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            // One line per run of failures of a file: a full disk fails every save until it is freed.
            if (!_failedWrites.TryAdd(job.File, true))
            {
                return;
            }

            Queue(
                LogLevel.Error,
                $"Could not save '{job.File}': {e.Message}",
                new StoreProblem(StoreProblemKind.CouldNotSave, job.File, $"could not save: {e.Message}"));
            if (_writer.Background)
            {
                _post?.Invoke(DrainReports);
            }
        }
    }

    /// <summary>
    /// Temporary file, flushed to disk; the current file becomes the previous version; the
    /// temporary file is renamed in its place; the folder is flushed. At every step the folder
    /// holds a whole old file or a whole new one, which <see cref="Read"/> finds.
    /// </summary>
    private void WriteToDisk(string name, byte[] bytes)
    {
        var main = PathOf(name);
        var temp = main + SaveFileName.TempSuffix;
        var backup = main + SaveFileName.BackupSuffix;
        if (!_fs.DirectoryExists(Directory))
        {
            _fs.CreateDirectory(Directory);
        }

        try
        {
            using var file = _fs.Create(temp);
            file.Write(bytes);
            file.FlushToDisk();
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        var hadMain = _fs.FileExists(main);
        if (hadMain)
        {
            try
            {
                _fs.Move(main, backup, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }

        try
        {
            _fs.Move(temp, main, overwrite: true);
            _fs.FlushDirectory(Directory);
        }
        catch
        {
            // A failed write leaves the folder as it was: the old file goes back in its place
            // (if even that fails, it stays the previous version, which a reader takes), and a
            // first save that could not be made durable is taken back; the game writes it again.
            if (hadMain)
            {
                TryMove(backup, main);
            }
            else
            {
                TryDelete(main);
            }

            TryDelete(temp);
            TryFlushDirectory();
            throw;
        }
    }

    private void DeleteFromDisk(string name)
    {
        var main = PathOf(name);
        var backup = main + SaveFileName.BackupSuffix;

        // The previous version goes first: were it left alone, a reader would take it for the file.
        if (_fs.FileExists(backup))
        {
            _fs.Delete(backup);
        }

        if (_fs.FileExists(main))
        {
            _fs.Delete(main);
        }

        if (_fs.DirectoryExists(Directory))
        {
            _fs.FlushDirectory(Directory);
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (_fs.FileExists(path))
            {
                _fs.Delete(path);
            }
        }
#pragma warning disable CA1031 // cleaning up after a failure must not hide the failure
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private void TryMove(string from, string to)
    {
        try
        {
            _fs.Move(from, to, overwrite: true);
        }
#pragma warning disable CA1031 // see TryDelete
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private void TryFlushDirectory()
    {
        try
        {
            _fs.FlushDirectory(Directory);
        }
#pragma warning disable CA1031 // see TryDelete
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    // Checks and conversions.

    private bool CheckName(string name, string consequence)
    {
        if (SaveFileName.IsValid(name, out var why))
        {
            return true;
        }

        _log.Error($"Save file name '{name}' refused: {why}; {consequence}");
        LastProblem = new StoreProblem(StoreProblemKind.RefusedName, name, $"the save file name '{name}' was refused: {why}");
        ProblemReported?.Invoke(LastProblem);
        return false;
    }

    private bool CheckKey(string key, string name)
    {
        if (!string.IsNullOrEmpty(key))
        {
            return true;
        }

        _log.Error($"A save key in '{name}' was empty; nothing was done");
        return false;
    }

    private static bool TryEncode<T>(T value, out SaveValue encoded, out string why)
    {
        encoded = SaveValue.Int(0);
        why = string.Empty;
        switch (value)
        {
            case null:
                why = "the value is null";
                return false;
            case int i:
                encoded = SaveValue.Int(i);
                return true;
            case float f:
                encoded = SaveValue.Float(f);
                return true;
            case bool b:
                encoded = SaveValue.Bool(b);
                return true;
            case string s:
                encoded = SaveValue.String(s);
                return true;
            case Vector3 p:
                encoded = SaveValue.Position(p);
                return true;
            case Quaternion q:
                encoded = SaveValue.Rotation(q);
                return true;
            case IEnumerable<string> strings:
                if (strings.Any(s => s is null))
                {
                    why = "the list holds a null string";
                    return false;
                }

                encoded = SaveValue.Strings(strings);
                return true;
            case IEnumerable<Vector3> positions:
                encoded = SaveValue.Positions(positions);
                return true;
            case IEnumerable:
                try
                {
                    var element = JsonSerializer.SerializeToElement(value, value.GetType(), RecordOptions);
                    if (element.ValueKind != JsonValueKind.Array || element.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Object))
                    {
                        why = $"{TypeName(typeof(T))} is not a list of records";
                        return false;
                    }

                    encoded = SaveValue.Records(element);
                    return true;
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    why = $"{TypeName(typeof(T))} cannot be stored ({e.Message})";
                    return false;
                }

            default:
                why = $"{TypeName(typeof(T))} is not a type the save store keeps";
                return false;
        }
    }

    private static bool TryDecode<T>(SaveValue stored, out T value)
    {
        value = default!;
        object? result = stored.Value switch
        {
            int i when typeof(T) == typeof(int) => i,
            float f when typeof(T) == typeof(float) => f,
            bool b when typeof(T) == typeof(bool) => b,
            string s when typeof(T) == typeof(string) => s,
            Vector3 p when typeof(T) == typeof(Vector3) => p,
            Quaternion q when typeof(T) == typeof(Quaternion) => q,
            ImmutableArray<string> list when typeof(T).IsAssignableFrom(typeof(List<string>)) => new List<string>(list),
            ImmutableArray<string> list when typeof(T) == typeof(string[]) => list.ToArray(),
            ImmutableArray<string> list when typeof(T) == typeof(HashSet<string>) => new HashSet<string>(list, StringComparer.Ordinal),
            ImmutableArray<Vector3> list when typeof(T).IsAssignableFrom(typeof(List<Vector3>)) => new List<Vector3>(list),
            ImmutableArray<Vector3> list when typeof(T) == typeof(Vector3[]) => list.ToArray(),
            JsonElement records when typeof(IEnumerable).IsAssignableFrom(typeof(T)) && typeof(T) != typeof(string) => DecodeRecords<T>(records),
            _ => null,
        };

        if (result is not T typed)
        {
            return false;
        }

        value = typed;
        return true;
    }

    private static object? DecodeRecords<T>(JsonElement records)
    {
        try
        {
            return records.Deserialize<T>(RecordOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static string TypeName(Type type)
    {
        if (type == typeof(int))
        {
            return "an int";
        }

        if (type == typeof(float))
        {
            return "a float";
        }

        if (type == typeof(bool))
        {
            return "a bool";
        }

        if (type == typeof(string))
        {
            return "a string";
        }

        if (type.IsGenericType)
        {
            var args = string.Join(", ", type.GetGenericArguments().Select(a => a.Name));
            return $"a {type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{args}>";
        }

        return $"a {type.Name}";
    }

    private static string Article(string kind) => kind switch
    {
        "int" => "an int",
        "strings" => "a list of strings",
        "positions" => "a list of positions",
        "records" => "a list of records",
        _ => $"a {kind}",
    };

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or System.Security.SecurityException;

    private string PathOf(string name) => Path.Combine(Directory, name);

    private void Queue(LogLevel level, string line, StoreProblem? problem) => _reports.Enqueue(new Report(level, line, problem));

    private readonly record struct Report(LogLevel Level, string Line, StoreProblem? Problem);

    /// <summary>What the store knows of one file. Frame thread only.</summary>
    private sealed class FileState
    {
        public ImmutableDictionary<string, SaveValue> Values { get; set; } = ImmutableDictionary<string, SaveValue>.Empty.WithComparers(StringComparer.Ordinal);

        public bool Exists { get; set; }

        /// <summary>Why the file must not be changed (a newer version wrote it), or null.</summary>
        public string? ReadOnlyReason { get; set; }

        public bool RefusalReported { get; set; }

        public bool ReadFailed { get; set; }

        public bool ReadFailureReported { get; set; }

        /// <summary>Changed since the last write was asked for (preferences write on flush only).</summary>
        public bool Dirty { get; set; }
    }
}
