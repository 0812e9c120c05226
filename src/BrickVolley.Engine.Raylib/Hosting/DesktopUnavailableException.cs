namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>No window could be opened: there is no display, or the GL driver refused.</summary>
public sealed class DesktopUnavailableException : Exception
{
    public DesktopUnavailableException()
    {
    }

    public DesktopUnavailableException(string message)
        : base(message)
    {
    }

    public DesktopUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
