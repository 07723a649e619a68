using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Platform.Tests.Storage;

/// <summary>
/// An in-memory disk with the failure modes of a real one. File data is durable only after
/// a flush of the file; creations, renames and deletions only after a flush of the folder.
/// It can lose power at any step (after which every call fails), and on restart keeps,
/// drops or garbles each piece of data that was not flushed and keeps only a prefix of the
/// folder changes that were not flushed. It can also fail its Nth call, once or for good,
/// and run out of space at a given byte.
/// </summary>
internal sealed class SimulatedDisk : IStorageFileSystem
{
    private const int Sector = 16;

    private readonly object _gate = new();
    private readonly HashSet<string> _directories = new(StringComparer.Ordinal);

    // What a reader sees now, and what survives a power cut for certain.
    private Dictionary<string, Node> _visible = new(StringComparer.Ordinal);
    private Dictionary<string, Node> _durable = new(StringComparer.Ordinal);
    private readonly List<Action<Dictionary<string, Node>>> _unflushedFolderChanges = [];

    private long _calls;
    private long _steps;
    private long _spaceLeft = long.MaxValue;

    /// <summary>Power is cut when this step (a create, write, flush, rename, delete or folder flush) begins; 0 for never.</summary>
    public long StopAtStep { get; set; }

    /// <summary>This call (counting every call) throws an I/O error; 0 for none.</summary>
    public long FailAtCall { get; set; }

    /// <summary>With <see cref="FailAtCall"/>: every call from it on fails, not just that one.</summary>
    public bool FailForGood { get; set; }

    public bool PoweredOff { get; private set; }

    public long Steps => Interlocked.Read(ref _steps);

    public long Calls => Interlocked.Read(ref _calls);

    /// <summary>Bytes that can still be written before the disk is full.</summary>
    public long SpaceLeft
    {
        get => _spaceLeft;
        set => _spaceLeft = value;
    }

    /// <summary>Cuts the power now.</summary>
    public void PowerCut()
    {
        lock (_gate)
        {
            PoweredOff = true;
        }
    }

    /// <summary>
    /// The disk as it comes back after a power cut: unflushed data kept, dropped or garbled
    /// sector by sector, and a random prefix of the unflushed folder changes.
    /// </summary>
    public SimulatedDisk Restart(int seed)
    {
        lock (_gate)
        {
            var random = new Random(seed);
            var folder = new Dictionary<string, Node>(_durable, StringComparer.Ordinal);
            var kept = random.Next(_unflushedFolderChanges.Count + 1);
            for (var i = 0; i < kept; i++)
            {
                _unflushedFolderChanges[i](folder);
            }

            var next = new SimulatedDisk();
            foreach (var d in _directories)
            {
                next._directories.Add(d);
            }

            var survived = new Dictionary<Node, Node>();
            foreach (var (path, node) in folder)
            {
                if (!survived.TryGetValue(node, out var copy))
                {
                    copy = new Node(node.Recover(random));
                    survived[node] = copy;
                }

                next._visible[path] = copy;
                next._durable[path] = copy;
            }

            return next;
        }
    }

    /// <summary>The same files, durable, with no faults set.</summary>
    public SimulatedDisk Healed()
    {
        lock (_gate)
        {
            var next = new SimulatedDisk();
            foreach (var d in _directories)
            {
                next._directories.Add(d);
            }

            foreach (var (path, node) in _visible)
            {
                var copy = new Node(node.Bytes());
                next._visible[path] = copy;
                next._durable[path] = copy;
            }

            return next;
        }
    }

    /// <summary>Every file a reader would see now, with its bytes.</summary>
    public Dictionary<string, byte[]> Files()
    {
        lock (_gate)
        {
            return _visible.ToDictionary(p => p.Key, p => p.Value.Bytes(), StringComparer.Ordinal);
        }
    }

    /// <summary>Puts a file in place, durable, without counting calls or steps (test set-up).</summary>
    public void Put(string path, byte[] bytes)
    {
        lock (_gate)
        {
            _directories.Add(Path.GetDirectoryName(path)!);
            var node = new Node(bytes);
            _visible[path] = node;
            _durable[path] = node;
        }
    }

    public bool FileExists(string path)
    {
        lock (_gate)
        {
            Call();
            return _visible.ContainsKey(path);
        }
    }

    public bool DirectoryExists(string path)
    {
        lock (_gate)
        {
            Call();
            return _directories.Contains(path);
        }
    }

    public void CreateDirectory(string path)
    {
        lock (_gate)
        {
            Step();
            _directories.Add(path);
        }
    }

    public IReadOnlyList<string> ListFiles(string directory)
    {
        lock (_gate)
        {
            Call();
            return [.. _visible.Keys.Where(p => string.Equals(Path.GetDirectoryName(p), directory, StringComparison.Ordinal)).Select(Path.GetFileName).OfType<string>()];
        }
    }

    public byte[] ReadAllBytes(string path)
    {
        lock (_gate)
        {
            Call();
            return _visible.TryGetValue(path, out var node) ? node.Bytes() : throw new FileNotFoundException($"Could not find file '{path}'");
        }
    }

    public IStorageFile Create(string path)
    {
        lock (_gate)
        {
            Step();
            if (!_directories.Contains(Path.GetDirectoryName(path)!))
            {
                throw new DirectoryNotFoundException($"Could not find a part of the path '{path}'");
            }

            var node = new Node([]);
            _visible[path] = node;
            FolderChange(f => f[path] = node);
            return new OpenFile(this, node);
        }
    }

    public void Move(string source, string destination, bool overwrite)
    {
        lock (_gate)
        {
            Step();
            if (!_visible.TryGetValue(source, out var node))
            {
                throw new FileNotFoundException($"Could not find file '{source}'");
            }

            if (!overwrite && _visible.ContainsKey(destination))
            {
                throw new IOException($"The file '{destination}' already exists");
            }

            _visible.Remove(source);
            _visible[destination] = node;
            FolderChange(f =>
            {
                if (f.Remove(source, out var n))
                {
                    f[destination] = n;
                }
            });
        }
    }

    public void Delete(string path)
    {
        lock (_gate)
        {
            Step();
            _visible.Remove(path);
            FolderChange(f => f.Remove(path));
        }
    }

    public void FlushDirectory(string path)
    {
        lock (_gate)
        {
            Step();
            _durable = new Dictionary<string, Node>(_visible, StringComparer.Ordinal);
            _unflushedFolderChanges.Clear();
        }
    }

    private void FolderChange(Action<Dictionary<string, Node>> change) => _unflushedFolderChanges.Add(change);

    private void Call()
    {
        var n = Interlocked.Increment(ref _calls);
        if (PoweredOff)
        {
            throw new IOException("the power is off");
        }

        if (FailAtCall > 0 && (n == FailAtCall || (FailForGood && n > FailAtCall)))
        {
            throw new IOException($"simulated I/O error at call {n}");
        }
    }

    private void Step()
    {
        Call();
        var n = Interlocked.Increment(ref _steps);
        if (StopAtStep > 0 && n >= StopAtStep)
        {
            PoweredOff = true;
            throw new IOException("the power went off");
        }
    }

    private void Write(Node node, ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            Step();
            var fits = (int)Math.Min(bytes.Length, _spaceLeft);
            node.Append(bytes[..fits]);
            _spaceLeft -= fits;
            if (fits < bytes.Length)
            {
                throw new IOException("No space left on device");
            }
        }
    }

    private void Flush(Node node)
    {
        lock (_gate)
        {
            Step();
            node.MakeDurable();
        }
    }

    private sealed class Node(byte[] durable)
    {
        private byte[] _durable = durable;
        private readonly List<byte> _current = [.. durable];

        public byte[] Bytes() => [.. _current];

        public void Append(ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes)
            {
                _current.Add(b);
            }
        }

        public void MakeDurable() => _durable = [.. _current];

        /// <summary>The durable bytes, then each unflushed sector kept, dropped (a hole of zeros or the end) or garbled.</summary>
        public byte[] Recover(Random random)
        {
            var result = new List<byte>(_durable);
            var dropping = false;
            for (var start = _durable.Length; start < _current.Count; start += Sector)
            {
                var length = Math.Min(Sector, _current.Count - start);
                switch (dropping ? 1 : random.Next(3))
                {
                    case 0:
                        result.AddRange(_current.GetRange(start, length));
                        break;
                    case 1:
                        // Once a sector is lost, the file ends there or the rest is a hole.
                        if (!dropping && random.Next(2) == 0)
                        {
                            dropping = true;
                        }
                        else if (!dropping)
                        {
                            result.AddRange(new byte[length]);
                        }

                        break;
                    default:
                        var garbage = new byte[length];
                        random.NextBytes(garbage);
                        result.AddRange(garbage);
                        break;
                }
            }

            return [.. result];
        }
    }

    private sealed class OpenFile(SimulatedDisk disk, Node node) : IStorageFile
    {
        public void Write(ReadOnlySpan<byte> bytes) => disk.Write(node, bytes);

        public void FlushToDisk() => disk.Flush(node);

        public void Dispose()
        {
        }
    }
}
