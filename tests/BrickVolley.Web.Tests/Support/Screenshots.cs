namespace BrickVolley.Web.Tests.Support;

/// <summary>Where the browser tests leave their screenshots: artifacts/web-screenshots/ at the top of the checkout.</summary>
internal static class Screenshots
{
    public static string PathOf(string name)
    {
        var folder = AppContext.BaseDirectory;
        while (folder is not null && !File.Exists(Path.Combine(folder, "BrickVolley.slnx")))
        {
            folder = Path.GetDirectoryName(folder);
        }

        var shots = Path.Combine(folder ?? Path.GetTempPath(), "artifacts", "web-screenshots");
        Directory.CreateDirectory(shots);
        return Path.Combine(shots, name);
    }
}
