using System.Diagnostics.CodeAnalysis;

namespace Warbanner.Engine.Services;

/// <summary>Reads a saved file's bytes; false with a reason when the bytes are damaged.</summary>
internal delegate bool FileParser<T>(byte[] bytes, [NotNullWhen(true)] out T? value, out string reason);
