namespace Lumora.Desktop.Rendering;

/// <summary>A font or picture file the desktop program needs could not be read; the message names the file.</summary>
public sealed class AssetLoadException : Exception
{
    public string FilePath { get; }

    public AssetLoadException(string filePath, string reason, Exception? inner = null)
        : base($"cannot load '{filePath}': {reason}", inner)
    {
        FilePath = filePath;
    }
}
