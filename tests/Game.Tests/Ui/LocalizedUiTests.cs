/*
 * Runs localized labels, buttons, toggles and whole UI templates with the audio and localization
 * controllers live, and checks both what is shown and which click sounds play. Each test first
 * calls StartShell, which fills _host and _canvas and brings the controllers up in Russian.
 * Controls are then built on the canvas, and Tap drives them through the host's input as a
 * player's finger would. The template theory gathers its cases by reflection, builds each one and
 * searches its visible texts for leftover Latin words.
 */
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Bulwark.Engine.Events;
using Bulwark.Engine.Hosting;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Components.Ui;
using Bulwark.Game.Controllers;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Utilities;
using Bulwark.Game.Tests.Audio;
using Bulwark.Game.Templates;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Ui;

/// <summary>The kit's texts and buttons with the real texts and the audio controller running under the composition root.</summary>
public sealed class LocalizedUiTests : AudioFixture
{
    /// <summary>
    /// Null until StartShell runs, so a test must call that before it uses Tap, Build or the
    /// canvas.
    /// </summary>
    private HeadlessHost _host = null!;
    private SceneObject _canvas = null!;

    // Latin words a Russian screen may still show: the energy counter's "x" and language names.
    private static readonly Regex LATIN_WORD = new(@"[A-Za-z]+", RegexOptions.Compiled);
    /// <summary>
    /// The comparison is ordinal, so a capital "X" or a lower-case "english" would still be
    /// reported.
    /// </summary>
    private static readonly HashSet<string> ALLOWED_LATIN = new(StringComparer.Ordinal) { "x", "English" };
    private static readonly Regex TAG = new(@"<[^>]*>", RegexOptions.Compiled);

    private void StartShell(string? language = "russian")
    {
        ShipTexts();
        PanelManager.ResetForTests();
        LocalizationController.ResetForTests();
        _host = new HeadlessHost(World);
        var prefs = new Bulwark.Engine.IO.Preferences(Path.Combine(Folder, "prefs.json"));
        // The language has to be on disk before StartAudio brings up the localization controller,
        // or the controller would start without the saved choice. A null language leaves the
        // preference unset.
        if (language != null)
        {
            prefs.SetString(LocalizationController.SAVED_LANGUAGE_KEY, language);
            prefs.Save();
        }
        StartAudio(typeof(LocalizationController));
        EventSystem.FindOrCreate();
        _canvas = SceneObject.CreateUI("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public override void Dispose()
    {
        PanelManager.ResetForTests();
        LocalizationController.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void ALabelFollowsLanguageChangesWhileActiveAndCatchesUpWhenShownAgain()
    {
        StartShell();
        var label = UiBuilder.Label(_canvas, "Hub.Play", UiStyle.TEXT_BODY);
        Assert.Equal("Играть", label.Text!.Value);

        LocalizationController.SetCurrentLanguage(CurrentLanguage.English);
        Assert.Equal("Play", label.Text.Value);

        // While hidden, the label still applies a new key at once, in the language current at that
        // moment, but ignores language changes. Hence it keeps "Missions" after the switch to
        // Russian and turns to "Миссии" only on reactivation. The last switch proves it is
        // listening again.
        label.SceneObject.SetActive(false);
        label.SetLocalizationKey("Hub.Missions");
        Assert.Equal("Missions", label.Text.Value);
        LocalizationController.SetCurrentLanguage(CurrentLanguage.Russian);
        Assert.Equal("Missions", label.Text.Value);

        label.SceneObject.SetActive(true);
        Assert.Equal("Миссии", label.Text.Value);
        LocalizationController.SetCurrentLanguage(CurrentLanguage.English);
        Assert.Equal("Missions", label.Text.Value);
    }

    [Fact]
    public void ALabelFillsItsParametersInEveryLanguage()
    {
        StartShell();
        var label = UiBuilder.Label(_canvas, "HUD.wavesCount", UiStyle.TEXT_BODY, parameters: [3, 10]);
        Assert.Equal("Волна 3/10", label.Text!.Value);
        // Assigning Params alone must refresh the text, without setting the key again.
        label.Params = [4, 10];
        Assert.Equal("Волна 4/10", label.Text.Value);
    }

    [Fact]
    public void AButtonClicksOnceWhenInteractableAndNeverWhenNot()
    {
        StartShell();
        var button = UiBuilder.Button(_canvas, "Play", "Hub.Play", UiStyle.Primary, new Vector2(400f, 120f));
        int presses = 0;
        button.OnClick.AddListener(() => presses++);

        Tap();
        // Both counters are read only after the second tap, so a total of 1 shows that the
        // disabled button neither raised OnClick nor played its sound.
        button.Interactable = false;
        Step(0.2);
        Tap();

        Assert.Equal(1, presses);
        Assert.Equal(1, Device.Count(AudioKeys.UI_BUTTON_CLICK));
    }

    [Fact]
    public void ACloseButtonThatHidesItsOwnPanelStillClicks()
    {
        StartShell();
        var panelObject = UiBuilder.Panel(_canvas, "Panel", new Vector2(800f, 800f)).SceneObject;
        // The panel component is added while its object is inactive, so the panel first appears
        // through Open. Its close button then hides the panel from within the click itself, and
        // the sound must still be played.
        panelObject.SetActive(false);
        var panel = panelObject.AddComponent<PanelBase>();
        var close = UiBuilder.IconButton(panelObject, "Close", UiSprites.Close, UiStyle.Danger);
        close.OnClick.AddListener(panel.Close);
        panel.Open();
        _host.RunFrame();

        Tap();

        Assert.False(panel.IsOpen);
        Assert.Equal(1, Device.Count(AudioKeys.UI_BUTTON_CLICK));
    }

    [Fact]
    public void AToggleClicksAndSlidesItsKnob()
    {
        StartShell();
        var toggle = UiBuilder.Toggle(_canvas, "Music", false);
        _host.RunFrame();
        var knob = toggle.SceneObject.GetComponentsInChildren<Image>().Single(i => i.Name == "Knob");
        // The knob's off position is read before the tap because the on position is its mirror
        // image: an off value of -20 would require 20 afterwards.
        float off = knob.RectTransform.AnchoredPosition.X;

        Tap();

        Assert.True(toggle.IsOn);
        Assert.Equal(-off, knob.RectTransform.AnchoredPosition.X);
        Assert.True(off < 0f);
        Assert.Equal(1, Device.Count(AudioKeys.UI_BUTTON_CLICK));
    }

    public static TheoryData<string> Templates()
    {
        // Every UI template the root registers, found by its resource path, and the kit's own pieces.
        var data = new TheoryData<string> { KIT_SAMPLE };
        // IsLiteral keeps only constants and has to be tested first, since GetRawConstantValue
        // throws on other fields. The "UI/" prefix then separates template paths from other string
        // constants, and KIT_SAMPLE lacks that prefix, so it cannot clash with one.
        foreach (var field in typeof(ResourcesLoader).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.IsLiteral && field.GetRawConstantValue() is string path && path.StartsWith("UI/", StringComparison.Ordinal)) data.Add(path);
        return data;
    }

    private const string KIT_SAMPLE = "ui-kit";

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryTextOfATemplateIsRussianInRussian(string template)
    {
        StartShell();
        var root = Build(template);
        // A path no issue has registered yet has nothing to check.
        if (root == null) return;
        _host.RunFrame();

        var offenders = new List<string>();
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            // Hidden texts are skipped because they may hold content not yet localized. Tags are
            // removed before matching: "<sprite="Energy" index=0> x3" becomes " x3", whose only
            // Latin word is the allowed "x", whereas the raw string would also report "sprite",
            // "Energy" and "index".
            if (!text.IsActiveAndEnabled) continue;
            string visible = TAG.Replace(text.Value, "");
            foreach (Match word in LATIN_WORD.Matches(visible))
                if (!ALLOWED_LATIN.Contains(word.Value)) offenders.Add($"{text.Name}: \"{text.Value}\"");
        }
        Assert.True(offenders.Count == 0, "Untranslated texts:\n" + string.Join('\n', offenders.Distinct()));
    }

    private SceneObject? Build(string template)
    {
        if (template == KIT_SAMPLE) return BuildKitSample();
        // Registrations must run before the lookup. A path may resolve to a scene object or to a
        // component, so both are tried, and the switch below returns the instance's scene object
        // in either case, or null when neither is found.
        foreach (var register in GameLifetimeScope.DefaultTemplateRegistrations) register();
        var registered = (object?)Bulwark.Engine.IO.Resources.Load<SceneObject>(template) ?? Bulwark.Engine.IO.Resources.Load<Component>(template);
        return registered switch
        {
            SceneObject o => SceneObject.Instantiate(o, _canvas.Transform),
            Component c => SceneObject.Instantiate(c, _canvas.Transform).SceneObject,
            _ => null,
        };
    }

    private SceneObject BuildKitSample()
    {
        var panel = UiBuilder.Panel(_canvas, "Sample", new Vector2(900f, 900f)).SceneObject;
        UiBuilder.Ribbon(panel, "Title", "Settings.Title", UiStyle.Accent, new Vector2(600f, 100f));
        UiBuilder.Label(panel, "Settings.Music", UiStyle.TEXT_BODY);
        UiBuilder.Button(panel, "Play", "Hub.Play", UiStyle.Primary, new Vector2(400f, 120f));
        UiBuilder.Toggle(panel, "Sound", true);
        var bar = UiBuilder.ProgressBar(panel, "Bar", new Vector2(600f, 60f), UiStyle.BarFill, 0.4f);
        // Parented to the bar, which is itself under the panel, so the search from the returned
        // root reaches this text too.
        UiBuilder.Label(bar.SceneObject, "HUD.expCount", UiStyle.TEXT_SMALL, parameters: [4, 10]);
        UiBuilder.Text(panel, "Energy", UiStyle.TEXT_BODY).Value = "<sprite=\"Energy\" index=0> x3";
        return panel;
    }

    /// <summary>A press and release at the centre of the screen, where the test's control sits.</summary>
    private void Tap()
    {
        var centre = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
        // Press and release each get their own frame, so that the input is seen going down before
        // it goes up.
        _host.Input.Touch(0, centre);
        _host.RunFrame();
        _host.Input.Release(0);
        _host.RunFrame();
    }
}
