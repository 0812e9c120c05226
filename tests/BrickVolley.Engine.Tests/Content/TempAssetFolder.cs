namespace BrickVolley.Engine.Tests.Content;

/// <summary>A real assets folder in the temp directory, deleted when the test ends.</summary>
internal sealed class TempAssetFolder : IDisposable
{
    public TempAssetFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "brickvolley-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Write(string relativePath, byte[] content)
    {
        var full = Path.Combine(Root, relativePath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
        return full;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
