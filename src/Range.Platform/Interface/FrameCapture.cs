namespace Range.Platform;

/// <summary>Writes part of the drawn frame to a picture file: the desktop window does; a headless run has none.</summary>
public interface IFrameCapture
{
    /// <summary>
    /// After the next drawn frame, writes the area of <paramref name="region"/>'s rectangle as a PNG to
    /// <paramref name="path"/> (its folder made when missing); <paramref name="done"/> is then called on the
    /// main thread with null, or with why it could not be written.
    /// </summary>
    void SaveRegion(SceneObject region, string path, Action<string?> done);
}
