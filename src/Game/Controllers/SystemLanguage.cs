namespace Bulwark.Game.Controllers;

/// <summary>The operating system's language codes that the game maps to its own languages.</summary>
public enum SystemLanguage
{
    Belarusian = 2,
    English = 10,
    French = 14,
    German = 15,
    Japanese = 22,
    Korean = 23,
    Portuguese = 28,
    Russian = 30,
    Spanish = 34,
    Ukrainian = 40,
    Unknown = 42,
}
