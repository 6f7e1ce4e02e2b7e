namespace Bulwark.DataTool;

/// <summary>The localisation keys the game looks up; `check` wants a Russian and an English text for each.</summary>
public static class UsedTextKeys
{
    /// <summary>Keys written in the game's code.</summary>
    public static readonly string[] Fixed =
    [
        "HUD.wavesCount",
        "HUD.expCount",
        "HUD.stageCompleted",
        "HUD.stageFailed",
        "Common.TimerS",
        "OofT.BlockType",
        "OofT.TowerType",
        "OofT.BuffType",
        "tutor_step1",
        "tutor_step4",
        "tutor_step6",
        "tutor_step7",
        "tutor_step8",
    ];

    /// <summary>Labels of the scene templates (hub, settings, consent popup, battle canvas).</summary>
    public static readonly string[] Templates =
    [
        "Hub.Play",
        "Hub.Missions",
        "Hub.Energy",
        "Hub.Locked",
        "Settings.Title",
        "Settings.Music",
        "Settings.Sound",
        "Settings.TowerSounds",
        "Settings.Restart",
        "Settings.ToHub",
        "HUD.startBattle",
        "HUD.reroll",
        "HUD.chooseReward",
        "HUD.heroDown",
        "Consent.Title",
        "Consent.Text",
        "Consent.Accept",
        "Consent.Terms",
        "Consent.Privacy",
    ];

    /// <summary>The tetromino letters the inventory and reward cards show; each has a description.</summary>
    public static readonly string[] BlockLetters = ["I", "O", "T", "S", "Z", "J", "L"];

    /// <summary>Every key for the given tower IDs: fixed keys, template labels, tower names and item descriptions.</summary>
    public static List<string> All(IEnumerable<string> towerIds)
    {
        var keys = new List<string>(Fixed);
        keys.AddRange(Templates);
        foreach (string id in towerIds)
        {
            keys.Add(id);
            keys.Add(id + "_desc");
        }
        foreach (string letter in BlockLetters) keys.Add(letter + "_desc");
        return keys;
    }
}
