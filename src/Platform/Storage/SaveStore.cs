using System.Collections.Concurrent;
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
public sealed partial class SaveStore : IDisposable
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

    /// <summary>Encodes the files the writer writes, in buffers kept from one write to the next (writer thread only).</summary>
    private readonly SaveFileEncoder _encoder = new();

    /// <summary>The writer's own copy of each file, as its last change left it, or null for a deleted file (writer thread only).</summary>
    private readonly Dictionary<string, SaveImage?> _images = new(StringComparer.Ordinal);

    /// <summary>Keys set later in the changes being written (writer thread only).</summary>
    private readonly HashSet<string> _later = new(StringComparer.Ordinal);

    /// <summary>The copies of files the frame hands the writer, back once written over.</summary>
    private readonly SaveImagePool _copies = new();
    private long _sequence;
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

        if (!StoredValue.TryEncode(value, out var encoded, out var why))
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

        Settle(state);
        state.Values.Set(key, in encoded);
        state.Exists = true;
        Changed(name, state, WriteKind.Set, key, in encoded);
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

        // The frame hands the batch's values over as they are; the writer turns them into the
        // file. Until it reports back, a read of the file puts them over the file itself.
        var data = batch.Detach();
        state.Exists = true;
        if (_deferWrites)
        {
            data.Share(1);
            state.Pending.Add(new PendingBatch(data, ++_sequence));
            Settle(state);
            Changed(name, state, WriteKind.Whole, null, default, done);
            return;
        }

        // The writer puts the batch over its own copy of the file when it has one that matches
        // the frame's; else over a copy of the frame's values, which it keeps from then on.
        data.Share(2);
        state.Pending.Add(new PendingBatch(data, ++_sequence));
        var values = state.WriterInStep ? null : _copies.Copy(state.Values);
        state.WriterInStep = true;
        _writer.Enqueue(new WriteJob(name, WriteKind.Batch, values, data, null, default, _sequence, done));
        DrainReports();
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
        Settle(state);
        if (state is null || !state.Values.TryGet(key, out var stored))
        {
            return defaultValue;
        }

        if (stored.TryDecode(out T value))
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
            _files[name].Values.TryGet(key, out var stored);
            if (stored.TryDecode(out value))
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
        Settle(state);
        return state is not null && state.Values.Contains(key);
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

    /// <summary>
    /// Writes every key of <paramref name="from"/> into <paramref name="to"/> in one file write,
    /// in place of what <paramref name="to"/> held (which becomes its previous version);
    /// <paramref name="done"/> is told as for <see cref="Commit"/>. A missing source, a bad name
    /// or a file that must not change is refused with the reason and changes nothing.
    /// </summary>
    public void CopyFile(string? from, string to, Action<SaveOutcome>? done = null)
    {
        DrainReports();
        var source = from ?? DefaultFile;
        if (!CheckName(source, "nothing was copied") || !CheckName(to, "nothing was copied"))
        {
            done?.Invoke(new SaveOutcome(to, false, "the file name was refused"));
            return;
        }

        if (string.Equals(source, to, StringComparison.Ordinal))
        {
            done?.Invoke(new SaveOutcome(to, false, $"{to} cannot be copied onto itself"));
            return;
        }

        var state = Open(source);
        if (state is null || !state.Exists)
        {
            DrainReports();
            done?.Invoke(new SaveOutcome(to, false, $"{source} does not exist"));
            return;
        }

        var target = Open(to);
        if (target is null || !CanChange(target, to))
        {
            DrainReports();
            done?.Invoke(new SaveOutcome(to, false, target?.ReadOnlyReason ?? $"{to} could not be read"));
            return;
        }

        Settle(state);
        Settle(target);
        target.Values.CopyFrom(state.Values);
        target.Exists = true;
        Changed(to, target, WriteKind.Whole, null, default, done);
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

        Settle(state);
        state.Values.Clear();
        state.Exists = false;
        Changed(name, state, WriteKind.Whole, null, default);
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
        Settle(state);
        if (state is null || !state.Values.Contains(key) || !CanChange(state, name))
        {
            DrainReports();
            return;
        }

        state.Values.Remove(key);
        Changed(name, state, WriteKind.Remove, key, default);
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
        Settle(state);
        if (state is null)
        {
            return [];
        }

        var entries = new List<KeyValuePair<string, SaveValue>>(state.Values.Count);
        for (var i = 0; i < state.Values.Count; i++)
        {
            entries.Add(new(state.Values.KeyAt(i), state.Values.ValueAt(i).ToSaveValue()));
        }

        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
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
                    Settle(state);
                    state.Dirty = false;
                    _writer.Enqueue(Whole(name, state, state.Waiting));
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
            if (report.WrittenFile is { } written)
            {
                Adopt(written, report.Made, report.Sequence);
                continue;
            }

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

}
