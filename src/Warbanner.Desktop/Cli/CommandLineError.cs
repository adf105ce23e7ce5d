namespace Warbanner.Desktop.Cli;

/// <summary>A bad argument: printed as one line, exit code 2.</summary>
public sealed class CommandLineError : Exception
{
    public CommandLineError(string message)
        : base(message)
    {
    }

    public CommandLineError()
    {
    }

    public CommandLineError(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
