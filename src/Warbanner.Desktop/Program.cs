/*
 * Exits with the code the launcher returns.
 */
using Warbanner.Desktop;
using Warbanner.Desktop.Window;

// Must precede Console.Out, which opens its stream on first use.
WindowsConsole.AttachToParent();
return Launcher.Run(args, Console.Out, Console.Error);
