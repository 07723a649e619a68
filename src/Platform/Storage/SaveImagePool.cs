namespace FortuneIsland.Platform.Storage;

/// <summary>
/// Spare <see cref="SaveImage"/>s for the whole files the frame hands the writer (after a read,
/// a copy, a full save over a file the writer has no copy of): the frame takes one, the writer
/// gives it back once a later copy of the file has taken its place. Saves of single keys need
/// none, so only a few are ever out at once.
/// </summary>
internal sealed class SaveImagePool
{
    private const int Kept = 16;

    private readonly Stack<SaveImage> _spare = new();

    /// <summary>An empty image.</summary>
    public SaveImage Rent()
    {
        lock (_spare)
        {
            if (_spare.Count > 0)
            {
                return _spare.Pop();
            }
        }

        return new SaveImage();
    }

    /// <summary>A copy of <paramref name="source"/>.</summary>
    public SaveImage Copy(SaveImage source)
    {
        var image = Rent();
        image.CopyFrom(source);
        return image;
    }

    public void Return(SaveImage? image)
    {
        if (image is null)
        {
            return;
        }

        image.Clear();
        lock (_spare)
        {
            // A burst of copies (a writer held up by a slow disk) does not stay.
            if (_spare.Count < Kept)
            {
                _spare.Push(image);
            }
        }
    }
}
