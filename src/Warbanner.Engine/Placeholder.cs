/*
 * Holds one empty static class with no members or behaviour.
 */
namespace Warbanner.Engine;
internal static class Placeholder { }
