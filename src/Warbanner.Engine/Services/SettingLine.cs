namespace Warbanner.Engine.Services;

/// <summary>One "name = value" line of the settings file, with its line number for warnings.</summary>
internal sealed record SettingLine(string Name, string Value, int LineNumber);
