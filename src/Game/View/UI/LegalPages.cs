namespace Bulwark.Game.View.UI;

/// <summary>The two fixed pages the consent text links to.</summary>
public sealed record LegalPages(string TermsOfService, string PrivacyPolicy)
{
    public static LegalPages Default { get; } = new("https://bulwark.game/terms", "https://bulwark.game/privacy");
}
