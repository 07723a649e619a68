using System.Collections.Concurrent;
using System.Collections.Immutable;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// Typed values by key, in named files or in the default file of a save folder. Every call
/// is synchronous for the caller: a load right after a save returns the saved value. The disk
/// follows on the writer thread, in call order, each file replaced whole (<see cref="AtomicFile"/>).
/// A <see cref="SaveBatch"/> puts many keys on disk in one write and says when they are there.
/// No call throws: a problem is logged once, kept in <see cref="LastProblem"/> and raised as
/// <see cref="ProblemReported"/> for the screen.
/// </summary>
/// <remarks>Call it from the frame thread only.</remarks>
public sealed class SaveStore : IDisposable
{
    /// <summary>The file used when a call names none.</summary>
    public const string DefaultFile = "default.json";

    private readonly AtomicFile _disk;
    private readonly Log _log;
    private readonly Action<Action>? _post;
    private readonly Action _drain;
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
        _disk = new AtomicFile(fileSystem ?? DiskFileSystem.Instance, Path.GetFullPath(directory), options.Time);
        _log = log;
        _post = options.PostToFrame;
        _drain = DrainReports;
        _deferWrites = deferWrites;
        _disk.RemoveLeftoverTempFiles(log);
        _writer = new StoreWriter(Execute, options.WriteBehind, "Save store writer");
    }

    /// <summary>The folder the files are kept in.</summary>
    public string Directory => _disk.Directory;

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

        if (!SaveValueCodec.TryEncode(value, out var encoded, out var why))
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
        Changed(name, state, null);
    }

    /// <summary>
    /// Writes every key of the batch into its file in one file write, keeping the file's other
    /// keys; <paramref name="done"/> is called on the frame thread once the write is on disk or
    /// has failed (at once when the batch is refused). The values are readable at once.
    /// </summary>
    public void Commit(SaveBatch batch, Action<SaveOutcome>? done = null)
    {
        ArgumentNullException.ThrowIfNull(batch);
        DrainReports();
        var name = batch.File;
        if (!CheckName(name, "nothing was written"))
        {
            done?.Invoke(new SaveOutcome(name, false, $"the file name '{name}' was refused"));
            return;
        }

        if (batch.Problem is { } problem)
        {
            _log.Error($"Cannot save '{name}': {problem}; nothing was written");
            done?.Invoke(new SaveOutcome(name, false, problem));
            return;
        }

        var state = Open(name);
        if (state is null || !CanChange(state, name))
        {
            DrainReports();
            var why = state?.ReadOnlyReason ?? $"{name} could not be read";
            done?.Invoke(new SaveOutcome(name, false, why));
            return;
        }

        var values = state.Values.ToBuilder();
        var list = batch.Values;
        for (var i = 0; i < list.Count; i++)
        {
            values[list[i].Key] = list[i].Value;
        }

        state.Values = values.ToImmutable();
        state.Exists = true;
        Changed(name, state, done);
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

        if (SaveValueCodec.TryDecode(stored, out T value))
        {
            return value;
        }

        _log.Warning($"Save key '{key}' in '{name}' holds {SaveValueCodec.Article(SaveValue.KindName(stored.Kind))}, not {SaveValueCodec.TypeName(typeof(T))}; using the default");
        return defaultValue;
    }

    /// <summary>The value under a key; false when it is absent or of another type (with a warning).</summary>
    public bool TryLoad<T>(string key, out T value, string? file = null)
    {
        var name = file ?? DefaultFile;
        if (KeyExists(key, name))
        {
            var state = _files[name];
            var stored = state.Values[key];
            if (SaveValueCodec.TryDecode(stored, out value))
            {
                return true;
            }

            _log.Warning($"Save key '{key}' in '{name}' holds {SaveValueCodec.Article(SaveValue.KindName(stored.Kind))}, not {SaveValueCodec.TypeName(typeof(T))}; it is left out");
        }

        value = default!;
        return false;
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
        Changed(name, state, null);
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
        Changed(name, state, null);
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
                    _writer.Enqueue(Job(name, state, state.Waiting));
                    state.Waiting = null;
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
    /// Writes what the writer thread reported to the log, raises it for the screen and tells
    /// the committers of batches how they ended. The store calls it itself; a world's
    /// main-thread queue calls it at the start of a frame.
    /// </summary>
    public void DrainReports()
    {
        while (_reports.TryDequeue(out var report))
        {
            if (report.Line is not null)
            {
                _log.Write(report.Level, report.Line);
            }

            if (report.Problem is { } problem)
            {
                LastProblem = problem;
                Tell(ProblemReported, problem);
            }

            if (report.Done is { } done)
            {
                Tell(done, report.Outcome);
            }
        }
    }

    internal static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or System.Security.SecurityException;

    private static string Describe(StorageEntryKind kind) => kind switch
    {
        StorageEntryKind.Directory => "a folder",
        StorageEntryKind.SymbolicLink => "a symbolic link",
        StorageEntryKind.Fifo => "a named pipe",
        StorageEntryKind.Device => "a device",
        _ => "something other than a file",
    };

    private void Tell<TArg>(Action<TArg>? listener, TArg argument)
    {
        try
        {
            listener?.Invoke(argument);
        }
#pragma warning disable CA1031 // a broken listener must not break saving
        catch (Exception e)
#pragma warning restore CA1031
        {
            _log.Error($"A save listener threw {e.GetType().Name}: {e.Message}", e);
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
        var backup = name + SaveFileName.BackupSuffix;
        state.Values = ImmutableDictionary<string, SaveValue>.Empty.WithComparers(StringComparer.Ordinal);
        state.Exists = false;
        state.ReadOnlyReason = null;

        // Only regular files are read or replaced: a pipe, a device, a link or a folder where a
        // save or its previous version should be is set aside (or, failing that, left alone).
        var backupKind = _disk.KindOf(backup);
        if (backupKind is not (StorageEntryKind.Missing or StorageEntryKind.RegularFile))
        {
            SetAside(backup, $"it is {Describe(backupKind)}, not a save file");
        }

        var kind = _disk.KindOf(name);
        if (kind == StorageEntryKind.RegularFile)
        {
            if (TryRead(name, out var content, out var reason))
            {
                Use(name, state, content);
                return;
            }

            if (!SetAside(name, reason))
            {
                state.ReadOnlyReason = $"{name} could not be read and could not be moved aside";
                return;
            }
        }
        else if (kind != StorageEntryKind.Missing)
        {
            if (!SetAside(name, $"it is {Describe(kind)}, not a save file"))
            {
                state.ReadOnlyReason = $"{name} is {Describe(kind)}, not a save file, and could not be moved aside";
                return;
            }
        }

        if (_disk.KindOf(backup) != StorageEntryKind.RegularFile)
        {
            return;
        }

        if (TryRead(backup, out var previous, out var backupReason))
        {
            Queue(LogLevel.Warning, $"Save file '{name}': using its previous version", null);
            Use(name, state, previous);
            return;
        }

        if (!SetAside(backup, backupReason))
        {
            state.ReadOnlyReason = $"the previous version of {name} could not be read and could not be moved aside";
        }
    }

    /// <summary>False with a reason for a file that is not a sound save; throws when it cannot be opened.</summary>
    private bool TryRead(string name, out SaveFileContent content, out string reason)
    {
        byte[] bytes;
        try
        {
            bytes = _disk.Read(name);
        }
        catch (SaveFileTooLargeException e)
        {
            content = null!;
            reason = e.Message;
            return false;
        }

        return SaveFileFormat.TryDecode(bytes, out content, out reason);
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

    /// <summary>Moves an unreadable entry out of the way under a time-stamped name, never over another.</summary>
    private bool SetAside(string name, string reason)
    {
        string aside;
        try
        {
            aside = _disk.MoveAside(name);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Queue(
                LogLevel.Error,
                $"Save file '{name}' could not be read ({reason}) nor moved aside ({e.Message}); it is left as it is and not written",
                new StoreProblem(StoreProblemKind.Unreadable, name, $"{name} is damaged and could not be set aside"));
            return false;
        }

        Queue(
            LogLevel.Error,
            $"Save file '{name}' could not be read ({reason}); moved it aside to '{aside}'",
            new StoreProblem(StoreProblemKind.Unreadable, name, $"{name} was damaged and has been set aside as {aside}"));
        return true;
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

    private void Changed(string name, FileState state, Action<SaveOutcome>? done)
    {
        if (_deferWrites)
        {
            state.Dirty = true;
            if (done is not null)
            {
                state.Waiting += done;
            }

            return;
        }

        _writer.Enqueue(Job(name, state, done));
        DrainReports();
    }

    private static WriteJob Job(string name, FileState state, Action<SaveOutcome>? done) => new(name, state.Exists ? state.Values : null, done);

    /// <summary>Runs on the writer thread (or inline): puts one file on disk, reporting instead of throwing.</summary>
    private void Execute(WriteJob job)
    {
        try
        {
            if (job.Values is null)
            {
                _disk.Delete(job.File);
            }
            else
            {
                _disk.Write(job.File, SaveFileFormat.Encode(job.Values));
            }

            _failedWrites.TryRemove(job.File, out _);
            if (job.Done is not null)
            {
                _reports.Enqueue(new Report(LogLevel.Info, null, null, job.Done, new SaveOutcome(job.File, true, string.Empty)));
                PostDrain();
            }
        }
#pragma warning disable CA1031 // whatever the disk throws becomes a report; the game goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            // One line per run of failures of a file: a full disk fails every save until it is freed.
            // Whoever waits for this write is told every time.
            var first = _failedWrites.TryAdd(job.File, true);
            _reports.Enqueue(new Report(
                LogLevel.Error,
                first ? $"Could not save '{job.File}': {e.Message}" : null,
                first ? new StoreProblem(StoreProblemKind.CouldNotSave, job.File, $"could not save: {e.Message}") : null,
                job.Done,
                new SaveOutcome(job.File, false, e.Message)));
            PostDrain();
        }
    }

    private void PostDrain()
    {
        if (_writer.Background)
        {
            _post?.Invoke(_drain);
        }
    }

    // Checks.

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

    private void Queue(LogLevel level, string line, StoreProblem? problem) => _reports.Enqueue(new Report(level, line, problem, null, default));

    private readonly record struct Report(LogLevel Level, string? Line, StoreProblem? Problem, Action<SaveOutcome>? Done, SaveOutcome Outcome);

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

        /// <summary>Batches committed since the last write was asked for, waiting to hear how it ended.</summary>
        public Action<SaveOutcome>? Waiting { get; set; }
    }
}
