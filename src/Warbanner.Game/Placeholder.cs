/*
 * Declares one empty static type, with no state, behaviour or instances.
 */
namespace Warbanner.Game;
internal static class Placeholder { }
