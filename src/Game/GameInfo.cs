/*
 * Declares a static class with no members, so it holds no state.
 */
namespace Bulwark.Game;

public static class GameInfo
{
}
