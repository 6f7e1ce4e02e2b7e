/*
 * Stands in for the services around the placement controller so tests can steer their answers and
 * read back what was asked of them. Walls, Preview, Time, DragLock, Audio and Towers write text
 * entries to the list passed to their constructors; handing them the same Journal puts their calls
 * in one order. Battle, Cheats and Colliders keep what they receive in their own members, while
 * Runtime and TopCamera only supply values. Public fields such as Refused, Status and BuildFails
 * are set by a test before the call they should affect.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Cheats;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.Components;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.Time;
using Bulwark.Game.View;

namespace Bulwark.Game.Tests.Placement;

/// <summary>The collaborators of the placement, each writing what it is asked into one shared journal.</summary>
internal sealed class PlacementFakes
{
    /// <summary>
    /// Tests match entries by their exact text, such as "Sound BlockRotate", so changing the
    /// wording of an entry changes what they find.
    /// </summary>
    public readonly List<string> Journal = new();

    /// <summary>
    /// Puts switchable refusals in front of the real grid, whose own rules still apply.
    /// </summary>
    public sealed class Walls(GridController grid, List<string> journal) : IWallPlacementProvider
    {
        /// <summary>
        /// Matched by origin alone, so a listed origin is refused for any shape and any turn.
        /// </summary>
        public readonly HashSet<GridPosition> Refused = new();
        /// <summary>
        /// Makes the commit fail while CanPlaceWall still says yes, the case where a wall looks
        /// placeable until the last moment.
        /// </summary>
        public bool RefuseCommit;

        public bool CanPlaceWall(GridPosition origin, GridShape shape, int clockwiseTurns)
            => !Refused.Contains(origin) && grid.CanPlaceWall(origin, shape, clockwiseTurns);

        public bool TryPlaceWall(GridPosition origin, GridShape shape, int clockwiseTurns)
        {
            // Written before the decision, so a refused attempt leaves an entry too; one turn at
            // (5, 6) reads "TryPlaceWall 5,6 t1".
            journal.Add($"TryPlaceWall {origin.X},{origin.Y} t{clockwiseTurns}");
            // The grid is changed only in the last operand, so a refusal by either earlier check
            // leaves it untouched.
            return !RefuseCommit && CanPlaceWall(origin, shape, clockwiseTurns) && grid.PlaceWall(origin, shape, clockwiseTurns);
        }
    }

    /// <summary>Answers with its <see cref="Status"/>, or Invalid for a wall the grid refuses.</summary>
    public sealed class Preview(List<string> journal) : IBlockRoutePreview
    {
        public RoutePreviewBuildStatus Status = RoutePreviewBuildStatus.Complete;
        /// <summary>
        /// Holds the verdict of the latest Update; Show and the two hide calls leave it as it is.
        /// </summary>
        private bool _canPlace = true;

        public RoutePreviewBuildStatus CurrentStatus => _canPlace ? Status : RoutePreviewBuildStatus.Invalid;
        public void Show() => journal.Add("Preview.Show");
        /// <summary>
        /// With no wall to judge, an earlier refusal is cleared and CurrentStatus returns to
        /// Status.
        /// </summary>
        public void Update() => _canPlace = true;
        /// <summary>
        /// Relies on the caller's canPlace and ignores the origin, shape and turns, so no route is
        /// worked out here.
        /// </summary>
        public void Update(GridPosition origin, GridShape shape, int clockwiseTurns, bool canPlace) => _canPlace = canPlace;
        public void HidePlacementPreview() => journal.Add("Preview.HidePlacement");
        public void Hide() => journal.Add("Preview.Hide");
    }

    /// <summary>
    /// Pauses show up only as journal entries: both scales stay at 1 after Pause, so a test has to
    /// look for the "Pause" and "Resume" lines and their owners.
    /// </summary>
    public sealed class Time(List<string> journal) : ITime
    {
        /// <summary>
        /// Accepts subscribers and drops them, so no handler is ever called.
        /// </summary>
        public event Action<float>? OnTimeChanged { add { } remove { } }
        public float CurrentTimeScale => 1f;
        public float GameplayTimeScale => 1f;
        public void SetTimeScale(float scale) { }
        public void Pause(TimePauseOwner owner) => journal.Add("Pause " + owner);
        /// <summary>
        /// Leaves onComplete uncalled, so code that waits for the slowdown to finish will not go
        /// on.
        /// </summary>
        public void SlowDown(TimePauseOwner owner, Action? onComplete) { }
        public void Resume(TimePauseOwner owner) => journal.Add("Resume " + owner);
        public void Reset(float scale) { }
    }

    public sealed class DragLock(List<string> journal) : IInputDragLock
    {
        public void LockDrag() => journal.Add("Lock");
        public void UnlockDrag() => journal.Add("Unlock");
    }

    /// <summary>
    /// Records just the five sounds overridden here; other calls keep the behaviour of the silent
    /// base class.
    /// </summary>
    public sealed class Audio(List<string> journal) : Tests.Audio.SilentGameplayAudio
    {
        public override void PlayBlockDrag() => journal.Add("Sound BlockDrag");
        public override void PlayBlockRotate() => journal.Add("Sound BlockRotate");
        public override void PlayBlockPlace() => journal.Add("Sound BlockPlace");
        public override void PlayTowerPlace(string towerID) => journal.Add("Sound TowerPlace " + towerID);
        public override void PlayTowerUpgrade() => journal.Add("Sound TowerUpgrade");
    }

    public sealed class Battle : IStartBattle
    {
        public event Action<bool>? StartBattleVisibleChanged;
        public int Starts;
        public void StartBattle() => Starts++;
        /// <summary>
        /// An event can be raised only from inside its own class, so tests go through this method
        /// to fire it.
        /// </summary>
        public void RaiseVisible(bool visible) => StartBattleVisibleChanged?.Invoke(visible);
    }

    public sealed class Cheats : ICheats
    {
        public readonly List<CheatTab> Tabs = new();
        public bool IsOpen => false;
        public void AddOnOpenCheatsWindowCallback(Action callback) { }
        public void AddOnCertainTabOpenCallback(string tabName, Action callback) { }
        public void RegisterTab(CheatTab tab) => Tabs.Add(tab);
        public void AmendSelectorCheat(string cheatTab, string selectorCheatID, SelectorCheatItem newItem) { }
        public void ClearSelectorsExcept(string exception) { }
        public void UpdateSelectorOptions(string selectorName, string[] newOptions, string? startValue) { }
        public void ClosePanel() { }
    }

    public sealed class Colliders : ISpatialCollisionRegister
    {
        /// <summary>
        /// Each centre is measured at registration and stored as a value, so moving the collider
        /// afterwards does not change it.
        /// </summary>
        public readonly List<(VirtualCollider Collider, Vector3 Centre)> Static = new();
        public void RegisterVC(VirtualCollider collider, bool isStatic)
        {
            // Moving colliders are left out of the list.
            if (!isStatic) return;
            collider.GetWorldBoxBounds(out var centre, out _);
            Static.Add((collider, centre));
        }
        public void RegisterVCs(IReadOnlyCollection<VirtualCollider> colliders, bool isStatic) { }
        /// <summary>
        /// Compares by reference and removes every entry of that collider, even if it was
        /// registered twice; isStatic plays no part.
        /// </summary>
        public void UnregisterVC(VirtualCollider collider, bool isStatic) => Static.RemoveAll(s => ReferenceEquals(s.Collider, collider));
        public void UnregisterVCs(IReadOnlyCollection<VirtualCollider> colliders, bool isStatic) { }
    }

    public sealed class Runtime : ILocationRuntimeProvider
    {
        /// <summary>
        /// Starts as a fresh scene object and can be set to null to act out a missing location.
        /// </summary>
        public Transform? RuntimeRoot { get; set; } = new SceneObject("LocationRuntime").Transform;
        public string LocationID => "Test";
        public LocationData? CurrentLocation => null;
        public float BaseHalfSizeZ => 1f;
    }

    public sealed class TopCamera(Camera camera) : ICamera
    {
        public Camera Camera { get; } = camera;
        public Transform MovingObject => Camera.Transform;
        public float CameraSmoothTime => 0f;
        public bool IsCameraSizeLocked => false;
        public CameraSettings GetSettings(Bulwark.Game.View.CameraMode mode) => default;
        public void LockCameraSize(float multiplier) { }
    }

    /// <summary>
    /// Serves as both the tower data and the tower builder, so a successful PlaceTower shows at
    /// once in InstalledTowersCount.
    /// </summary>
    public sealed class Towers(TowerPrefabData[] towers, List<string> journal) : ITowersData, ITowerPlacementProvider
    {
        public bool BuildFails;
        public TowerPrefabData[] TowersData { get; } = towers;
        public int InstalledTowersCount { get; private set; }

        public bool PlaceTower(GridPosition origin, GridShape shape, int clockwiseTurns, string id)
        {
            journal.Add($"PlaceTower {id} {origin.X},{origin.Y}");
            // The attempt is already in the journal at this point, but a failed build does not
            // raise the count.
            if (BuildFails) return false;
            InstalledTowersCount++;
            return true;
        }

        public bool CanUpgradeTower(GridPosition origin, GridShape shape, int clockwiseTurns, string id, Material? mat, Color color) => false;
        public void UpgradeTower(GridPosition origin, GridShape shape, int clockwiseTurns, string id) => journal.Add($"UpgradeTower {id} {origin.X},{origin.Y}");
        public void SetUpgradable(string? id) { }
        public void ResetUpgradable() { }
    }
}
