namespace Bulwark.Game.Controllers;

/// <summary>The languages a text can be shown in; the values are the system-language codes.</summary>
public enum CurrentLanguage
{
    English = 10,
    French = 14,
    German = 15,
    Japanese = 22,
    Korean = 23,
    Portuguese = 28,
    Russian = 30,
    Spanish = 34,
    Default = 42,
}
