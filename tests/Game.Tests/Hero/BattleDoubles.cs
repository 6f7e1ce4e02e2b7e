/*
 * Stands in for the mob, sound, reward and cheat controllers in hero tests. TestMobs answers
 * targeting queries from a plain list and applies single-target damage to the entries, so a test
 * places mobs with Add and then reads Hits or their health. The other doubles append calls to
 * public lists for the test to inspect. Methods with empty bodies or fixed results satisfy the
 * interfaces and change nothing.
 */
using System.Numerics;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Tests.Hero;

/// <summary>Mobs that stand where they are put: nearest-first queries by brute force, damage applied to their records.</summary>
public sealed class TestMobs : IMobSpatialQueries, IMobDamageReceiver, IStartBattle, IMobSpawnInfo
{
    public event Action<bool>? StartBattleVisibleChanged;

    public bool IsBattleStarted { get; private set; }

    /// <summary>
    /// Goes straight from -1 to 1 at the start of battle and does not advance after that.
    /// </summary>
    public int CurrentWaveIndex => IsBattleStarted ? 1 : -1;

    public void StartBattle()
    {
        // The flag is set before the event is raised, so handlers already see the battle as
        // started. A second call raises the event again.
        IsBattleStarted = true;
        StartBattleVisibleChanged?.Invoke(false);
    }

    /// <summary>
    /// A mob's index is also its handle's slot, so entries must not be removed or reordered: Find
    /// would stop matching the handles of those that moved. Dead mobs stay in the list.
    /// </summary>
    public readonly List<MobInfo> Mobs = new();
    /// <summary>
    /// Holds accepted hits only, with the damage as it was passed in, whatever TakeDamage makes of
    /// it.
    /// </summary>
    public readonly List<(MobHandle Handle, float Damage, StatusEffectType Kind)> Hits = new();

    /// <summary>
    /// The first mob gets slot 0, the next slot 1. The given health serves as both maximum and
    /// current, and leaving out rewards gives an empty array rather than null.
    /// </summary>
    public MobInfo Add(Vector3 position, float hp = 100f, string id = "Crawler", params string[] rewards)
    {
        var info = new MobInfo
        {
            Data = new MobData(id, new ObjectArray<string>(rewards), MobType.Mob, StatusEffectType.None, hp, 0f, 0f, 1f, 1f, 1f, 1f, 1f, 1, false),
            Handle = new MobHandle(Mobs.Count, 1),
            CachedPos = position,
            CurrentHP = hp,
        };
        Mobs.Add(info);
        return info;
    }

    /// <summary>
    /// Limits are squared and inclusive: 4 and 25 accept mobs from 2 to 5 units away. On equal
    /// distance the mob added first wins, and null means that no living mob is in range.
    /// </summary>
    public MobInfo? GetNearestToTower(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr)
    {
        MobInfo? best = null;
        float bestSqr = float.MaxValue;
        foreach (var mob in Mobs)
        {
            float d = DistanceSqr(mob, shootPosition);
            if (mob.IsDead || d < minRangeSqr || d > maxRangeSqr || d >= bestSqr) continue;
            best = mob;
            bestSqr = d;
        }
        return best;
    }

    /// <summary>
    /// The other targeting orders also return the nearest mob, so results stay repeatable, but a
    /// test cannot tell the priorities apart here.
    /// </summary>
    public MobInfo? GetMaxHP(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr) => GetNearestToTower(shootPosition, minRangeSqr, maxRangeSqr);
    public MobInfo? GetRandom(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr) => GetNearestToTower(shootPosition, minRangeSqr, maxRangeSqr);
    public MobInfo? GetFirst(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr) => GetNearestToTower(shootPosition, minRangeSqr, maxRangeSqr);

    public bool IsMobInRange(MobHandle handle, Vector3 shootPosition, float minRangeSqr, float maxRangeSqr)
    {
        var mob = Find(handle);
        if (mob == null || mob.IsDead) return false;
        float d = DistanceSqr(mob, shootPosition);
        return d >= minRangeSqr && d <= maxRangeSqr;
    }

    public bool TryGetPosition(MobHandle handle, out Vector3 position)
    {
        var mob = Find(handle);
        // A dead mob still yields its last position although the result is false; an unknown
        // handle yields zero.
        position = mob?.CachedPos ?? Vector3.Zero;
        return mob != null && !mob.IsDead;
    }

    public bool TryGetSweptHit(Vector3 from, Vector3 to, float hitRadius, out MobInfo info, out Vector3 hitPosition)
    {
        // No swept hit is ever reported, and info is null despite its type, so callers must check
        // the result before using it.
        info = null!;
        hitPosition = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// Area damage, here and in the cone below, neither lowers health nor adds to Hits.
    /// </summary>
    public void ApplyDamageInCircle(Vector3 center, float radius, float damage, StatusEffectType statusEffect)
    {
    }

    public void ApplyDamageInCone(Vector3 startPosition, Vector3 direction, float angleDegrees, float range, float damage, StatusEffectType statusEffect)
    {
    }

    public bool TryTakeDamage(MobHandle handle, float damage, StatusEffectType statusEffect)
    {
        var mob = Find(handle);
        if (mob == null || mob.IsDead) return false;
        // Recorded before the damage is applied, so a killing blow is already listed when
        // TakeDamage runs. Hits on dead or unknown mobs are refused above and leave no trace.
        Hits.Add((handle, damage, statusEffect));
        mob.TakeDamage(damage, statusEffect);
        return true;
    }

    /// <summary>
    /// The slot is range-checked before indexing, then the whole handle is compared, so one that
    /// shares only the slot finds nothing.
    /// </summary>
    private MobInfo? Find(MobHandle handle) => handle.Slot >= 0 && handle.Slot < Mobs.Count && Mobs[handle.Slot].Handle == handle ? Mobs[handle.Slot] : null;

    private static float DistanceSqr(MobInfo mob, Vector3 p)
    {
        // Height is ignored: from the origin, a mob at (3, 9, 4) has a squared distance of 9 + 16
        // = 25.
        float dx = mob.CachedPos.X - p.X, dz = mob.CachedPos.Z - p.Z;
        return dx * dx + dz * dz;
    }
}

/// <summary>Records every sound asked for, by name.</summary>
public sealed class RecordingAudio : IGameplayAudio
{
    /// <summary>
    /// Keeps call order and repeats. Entries are method names, so the tower ID passed to some of
    /// them is not kept.
    /// </summary>
    public readonly List<string> Played = new();

    public void PlayHubMusic() => Played.Add(nameof(PlayHubMusic));
    public void PlayLevelMusic() => Played.Add(nameof(PlayLevelMusic));
    public void PlayBlockDrag() => Played.Add(nameof(PlayBlockDrag));
    public void PlayBlockRotate() => Played.Add(nameof(PlayBlockRotate));
    public void PlayBlockPlace() => Played.Add(nameof(PlayBlockPlace));
    public void PlayTowerPlace(string towerID) => Played.Add(nameof(PlayTowerPlace));
    public void PlayTowerUpgrade() => Played.Add(nameof(PlayTowerUpgrade));
    public void PlayTowerShoot(string towerID) => Played.Add(nameof(PlayTowerShoot));
    public void PlayTowerImpact(string towerID) => Played.Add(nameof(PlayTowerImpact));
    public void PlayMobDeath() => Played.Add(nameof(PlayMobDeath));
    public void PlayWaveStart() => Played.Add(nameof(PlayWaveStart));
    public void PlayHeroSlash() => Played.Add(nameof(PlayHeroSlash));
    public void PlayHeroWalking() => Played.Add(nameof(PlayHeroWalking));
    public void StopHeroWalking() => Played.Add(nameof(StopHeroWalking));
    public void PlayTowerSpinner() => Played.Add(nameof(PlayTowerSpinner));
    public void StopGameplayLoops() => Played.Add(nameof(StopGameplayLoops));
    public void PlayOneOfThreeLevelUp() => Played.Add(nameof(PlayOneOfThreeLevelUp));
    public void PlayOneOfThreeCardSelect() => Played.Add(nameof(PlayOneOfThreeCardSelect));
    public void PlayButtonClick() => Played.Add(nameof(PlayButtonClick));
}

/// <summary>Records the chests queued for a reward choice; no choice ever opens, so none is pending for the tutorial.</summary>
public sealed class RecordingRewards : IOneOfThreeCollect, IOneOfThreeTutorialView
{
    /// <summary>
    /// One entry per call, in order, so a reward collected twice appears twice.
    /// </summary>
    public readonly List<string> Collected = new();

    public void Collect(string reward) => Collected.Add(reward);

    public void ForceNextChoice(string id, ChestLootType type)
    {
    }

    public bool HasPendingChoice() => false;

    public void SetChoiceShowingBlocked(bool blocked)
    {
    }

    public bool TryGetChoiceButton(string id, out Bulwark.Engine.UI.Button? button)
    {
        button = null;
        return false;
    }
}

/// <summary>Keeps the cheat tabs registered with it.</summary>
public sealed class RecordingCheats : Bulwark.Game.Cheats.ICheats
{
    public readonly List<Bulwark.Game.Cheats.Model.CheatTab> Tabs = new();

    public bool IsOpen => false;
    /// <summary>
    /// Callbacks given here and in the next method are dropped and will not run.
    /// </summary>
    public void AddOnOpenCheatsWindowCallback(Action callback) { }
    public void AddOnCertainTabOpenCallback(string tabName, Action callback) { }
    public void RegisterTab(Bulwark.Game.Cheats.Model.CheatTab tab) => Tabs.Add(tab);
    public void AmendSelectorCheat(string cheatTab, string selectorCheatID, Bulwark.Game.Cheats.Model.SelectorCheatItem newItem) { }
    public void ClearSelectorsExcept(string exception) { }
    public void UpdateSelectorOptions(string selectorName, string[] newOptions, string? startValue) { }
    public void ClosePanel() { }
}
