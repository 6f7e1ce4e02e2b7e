/*
 * Declares an empty static class that holds no state or behaviour.
 */
namespace Bulwark.Engine.Raylib;

internal static class RaylibInfo
{
}
