namespace Range.Platform;

/// <summary>Writes an interface object to a picture file: the desktop window does; a headless run has none.</summary>
public interface IFrameCapture
{
    /// <summary>
    /// With the next drawn frame, writes <paramref name="region"/> as a PNG to <paramref name="path"/> (its
    /// folder made when missing): the object and what it holds as they stand in the window, and nothing that
    /// is drawn over them; <paramref name="done"/> is then called on the main thread with null, or with why it
    /// could not be written.
    /// </summary>
    void SaveRegion(SceneObject region, string path, Action<string?> done);
}
