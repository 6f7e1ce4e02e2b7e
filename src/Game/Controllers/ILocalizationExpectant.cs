namespace Bulwark.Game.Controllers;

/// <summary>A text target with a key that gets its text again on every language change.</summary>
public interface ILocalizationExpectant
{
    string LocalizationKey { get; }

    void SetData(string desiredString);
}
