namespace Warbanner.Engine.Services;

/// <summary>The data folder cannot be made or written; the message is one line naming the folder and the reason.</summary>
public sealed class DataFolderUnusableException : IOException
{
    public DataFolderUnusableException(string message)
        : base(message)
    {
    }

    public DataFolderUnusableException()
    {
    }

    public DataFolderUnusableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
