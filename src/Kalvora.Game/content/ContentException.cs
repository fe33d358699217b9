namespace Kalvora.Game.content;

/// <summary>A content file is missing or malformed; the message names the file and what is wrong.</summary>
public sealed class ContentException : Exception
{
    public string FileName { get; }

    public ContentException(string fileName, string message, Exception? inner = null)
        : base($"{fileName}: {message}", inner)
    {
        FileName = fileName;
    }
}
