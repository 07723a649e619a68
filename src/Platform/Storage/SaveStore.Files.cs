using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Storage;

// The store's files: read once into memory (only regular files, a damaged one set aside and
// its previous version used), written whole by the writer thread, and what either met
// reported to the frame thread.
public sealed partial class SaveStore
{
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
        state.Values.Clear();
        state.Exists = false;
        state.ReadOnlyReason = null;
        state.WriterInStep = false;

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
        state.Values.Clear();
        foreach (var (key, value) in content.Values)
        {
            state.Values.Set(key, StoredValue.From(value));
        }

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

    /// <summary>
    /// Moves a file this version of the game cannot use (one written by a newer version, or
    /// holding values it does not understand) out of the way under a time-stamped name, reports
    /// it, and starts the file over empty; returns the name it was moved to, or null when it
    /// could not be moved (then it is left as it is and not written).
    /// </summary>
    public string? SetAsideFile(string? file, string reason)
    {
        var name = file ?? DefaultFile;
        if (!CheckName(name, "nothing was moved"))
        {
            return null;
        }

        string aside;
        try
        {
            aside = _disk.MoveAside(name);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Queue(
                LogLevel.Error,
                $"File '{name}' cannot be used ({reason}) and could not be moved aside ({e.Message}); it is left as it is and not written",
                new StoreProblem(StoreProblemKind.Unreadable, name, $"{name} cannot be used and could not be set aside"));
            if (_files.TryGetValue(name, out var stuck))
            {
                Forget(stuck);
            }

            _files[name] = new FileState { ReadOnlyReason = $"{name} cannot be used and could not be moved aside", Exists = true };
            DrainReports();
            return null;
        }

        if (_files.Remove(name, out var dropped))
        {
            Forget(dropped);
        }

        Queue(
            LogLevel.Warning,
            $"File '{name}' cannot be used ({reason}); moved it aside to '{aside}' and started over",
            new StoreProblem(StoreProblemKind.Unreadable, name, $"{name} could not be used and has been set aside as {aside}"));
        DrainReports();
        return aside;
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

    /// <summary>
    /// Hands a change of a file to the writer: one key set or removed when the writer's copy of
    /// the file is in step with the frame's (the frame sends nothing else but its changes, so a
    /// save of a few figures costs a few entries in the writer's queue and no copy), else the
    /// whole file.
    /// </summary>
    private void Changed(string name, FileState state, WriteKind kind, string? key, in StoredValue value, Action<SaveOutcome>? done = null)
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

        _writer.Enqueue(state.WriterInStep && kind != WriteKind.Whole
            ? new WriteJob(name, kind, null, null, key, value, ++_sequence, done)
            : Whole(name, state, done));
        DrainReports();
    }

    /// <summary>The whole file as the frame has it (its batches settled), copied for the writer, or its deletion.</summary>
    private WriteJob Whole(string name, FileState state, Action<SaveOutcome>? done)
    {
        state.WriterInStep = true;
        return new(name, WriteKind.Whole, state.Exists ? _copies.Copy(state.Values) : null, null, null, default, ++_sequence, done);
    }

    /// <summary>Puts the batches the writer has not reported on yet into the file's values, on the frame.</summary>
    private static void Settle(FileState? state)
    {
        if (state is null || state.Pending.Count == 0)
        {
            return;
        }

        foreach (var pending in state.Pending)
        {
            pending.Data.ApplyTo(state.Values);
            pending.Data.Release();
        }

        state.Pending.Clear();
    }

    /// <summary>Lets go of a file's state that is dropped: its batches still go to the writer, which keeps its own hold on them.</summary>
    private static void Forget(FileState state)
    {
        foreach (var pending in state.Pending)
        {
            pending.Data.Release();
        }

        state.Pending.Clear();
    }

    /// <summary>
    /// The writer has made the file after the changes up to <paramref name="sequence"/>: the
    /// batches up to there go into the frame's values in the form the writer decoded them in,
    /// and back to the pool. The frame changed nothing of the file since its first batch still
    /// held (every other change settles the batches first), so its values then match the writer's.
    /// </summary>
    private void Adopt(string file, bool made, long sequence)
    {
        if (!_files.TryGetValue(file, out var state))
        {
            return;
        }

        // The writer could not make the file: its next change sends the whole file, and the
        // frame puts the batches up to there together itself.
        if (!made)
        {
            state.WriterInStep = false;
        }

        if (state.Pending.Count == 0 || state.Pending[0].Sequence > sequence)
        {
            return;
        }

        if (!made)
        {
            Settle(state);
            return;
        }

        var count = 0;
        while (count < state.Pending.Count && state.Pending[count].Sequence <= sequence)
        {
            state.Pending[count].Data.ApplyDecodedTo(state.Values);
            state.Pending[count].Data.Release();
            count++;
        }

        state.Pending.RemoveRange(0, count);
    }

    /// <summary>
    /// Runs on the writer thread (or inline): the changes of one file, back to back, put over the
    /// writer's copy of it and written once, reporting instead of throwing.
    /// </summary>
    private void Execute(List<WriteJob> jobs)
    {
        var file = jobs[0].File;
        var last = jobs[^1].Sequence;
        SaveImage? image = null;
        var anyBatch = false;
        var made = false;
        try
        {
            // Each job's copy is the writer's from here on: a copy taken over by a later one
            // goes back to the pool; the last one stays as the writer's copy of the file.
            var known = _images.TryGetValue(file, out image);
            MarkOverridden(jobs);
            foreach (var job in jobs)
            {
                if (job.Kind == WriteKind.Whole || job.Values is not null)
                {
                    _copies.Return(image);
                    image = job.Values;
                    known = true;
                }
                else if (!known)
                {
                    // Lost with a failure before: the frame sends the whole file again.
                    throw new InvalidOperationException("the writer has no copy of the file to change");
                }

                switch (job.Kind)
                {
                    case WriteKind.Batch:
                        anyBatch = true;
                        image ??= _copies.Rent();
                        job.Batch!.DecodeForWriter();
                        job.Batch.ApplyDecodedTo(image);
                        break;
                    case WriteKind.Set:
                        image ??= _copies.Rent();
                        image.Set(job.Key!, job.Value);
                        break;
                    case WriteKind.Remove:
                        image?.Remove(job.Key!);
                        break;
                }
            }

            _images[file] = image;
            made = true;
            if (anyBatch)
            {
                _reports.Enqueue(new Report(LogLevel.Info, null, null, null, default, file, true, last));
            }

            if (image is null)
            {
                _disk.Delete(file);
            }
            else
            {
                _disk.Write(file, _encoder.Encode(image));
            }

            _failedWrites.TryRemove(file, out _);
            foreach (var job in jobs)
            {
                if (job.Done is not null)
                {
                    _reports.Enqueue(new Report(LogLevel.Info, null, null, job.Done, new SaveOutcome(file, true, string.Empty)));
                }
            }
        }
#pragma warning disable CA1031 // whatever the disk throws becomes a report; the game goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            if (!made)
            {
                // The writer's copy of the file is gone: the frame puts its batches together
                // itself and sends the whole file with its next change.
                _images.Remove(file);
                _reports.Enqueue(new Report(LogLevel.Info, null, null, null, default, file, false, last));
            }

            // One line per run of failures of a file: a full disk fails every save until it is freed.
            // Whoever waits for this write is told every time.
            var first = _failedWrites.TryAdd(file, true);
            if (first)
            {
                _reports.Enqueue(new Report(LogLevel.Error, $"Could not save '{file}': {e.Message}", new StoreProblem(StoreProblemKind.CouldNotSave, file, $"could not save: {e.Message}"), null, default));
            }

            foreach (var job in jobs)
            {
                if (job.Done is not null)
                {
                    _reports.Enqueue(new Report(LogLevel.Error, null, null, job.Done, new SaveOutcome(file, false, e.Message)));
                }
            }
        }
        finally
        {
            foreach (var job in jobs)
            {
                job.Batch?.Release();
            }
        }

        PostDrain();
    }

    /// <summary>
    /// Marks in each batch the values a later batch of the same run (batches one after the other,
    /// each over the one before) sets again: the writer and, once told, the frame put only the
    /// last ones in place. A change of any other kind ends a run.
    /// </summary>
    private void MarkOverridden(List<WriteJob> jobs)
    {
        _later.Clear();
        for (var i = jobs.Count - 1; i >= 0; i--)
        {
            var job = jobs[i];
            if (job.Kind != WriteKind.Batch)
            {
                _later.Clear();
                continue;
            }

            job.Batch!.MarkOverridden(_later);
            if (job.Values is not null)
            {
                _later.Clear();
            }
        }
    }

    private void PostDrain()
    {
        if (_writer.Background)
        {
            _post?.Invoke(_drain);
        }
    }

    // Reports.

    private void Queue(LogLevel level, string line, StoreProblem? problem) => _reports.Enqueue(new Report(level, line, problem, null, default));

    /// <summary>
    /// What the writer tells the frame: a line for the log, a problem for the screen, a committer
    /// to tell how its batch ended, or (with <see cref="WrittenFile"/>) that it made the file
    /// after the changes up to <see cref="Sequence"/> (<see cref="Made"/> false when it could not).
    /// </summary>
    private readonly record struct Report(LogLevel Level, string? Line, StoreProblem? Problem, Action<SaveOutcome>? Done, SaveOutcome Outcome, string? WrittenFile = null, bool Made = false, long Sequence = 0);

    private readonly record struct PendingBatch(BatchData Data, long Sequence);

    /// <summary>What the store knows of one file. Frame thread only.</summary>
    private sealed class FileState
    {
        /// <summary>The file's keys and values as the frame has them, changed in place.</summary>
        public SaveImage Values { get; } = new();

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

        /// <summary>
        /// True while the writer's copy of the file, once it has done the changes handed to it,
        /// matches the frame's: a change can then go to it alone. False until the whole file is
        /// sent (after a read, or when the writer could not keep its copy).
        /// </summary>
        public bool WriterInStep { get; set; }

        /// <summary>Batches handed to the writer that <see cref="Values"/> does not hold yet, oldest first.</summary>
        public List<PendingBatch> Pending { get; } = [];
    }
}
