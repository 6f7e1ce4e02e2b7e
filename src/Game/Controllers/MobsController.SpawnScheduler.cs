/*
 * Plans and plays a level's mob waves. Load merges the wave rows into sorted waves, each owning a
 * contiguous run of spawn groups, and puts leading mobs of the first wave out as preview mobs.
 * StartBattle then opens the current wave, and Tick walks the state machine from spawning through
 * the pause between waves to the wait for the last mobs. Waves and groups live in two reused
 * arrays, of which only the first _waveCount and _groupCount entries are valid. Load has to come
 * before StartBattle, and Tick does nothing until the battle has started.
 */
using System.Globalization;
using Bulwark.Game.GameData;
using Bulwark.Game.Utilities;
using Data;

namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    /// <summary>
    /// Turns a level's wave rows into timed spawns on scaled time, carrying leftover time from one state to the next
    /// within a frame, and reports the win once the last wave is out and no mob is left.
    /// </summary>
    public sealed class SpawnScheduler
    {
        /// <summary>
        /// Slack for comparing summed frame times with a due time: with a timer at 0.99995, a batch
        /// due at 1 goes out now instead of one frame later.
        /// </summary>
        public const float TIMER_EPSILON = 0.0001f;

        public enum SpawnState : byte
        {
            WaitingStart = 0,
            SpawningWave = 1,
            Interwave = 2,
            WaitingFinalClear = 3,
            Completed = 4,
        }

        public struct RuntimeWave
        {
            public int Wave;
            /// <summary>
            /// The wave's groups run from this index in _groups up to GroupStartIndex + GroupCount
            /// - 1, so both values are assigned only after the waves are sorted.
            /// </summary>
            public int GroupStartIndex;
            public int GroupCount;
            public float InterwaveTime;

            /// <summary>Seconds the wave bar spans.</summary>
            public float SummaryTime;
        }

        /// <summary>
        /// One wave row with its progress. It is a mutable struct in an array, so code that changes
        /// it takes it by ref; a plain copy would lose the counts and timers.
        /// </summary>
        public struct RuntimeSpawnGroup
        {
            public string? MobID;
            public int SpawnPoint;
            /// <summary>
            /// The group's total over the whole wave, despite the name. MobsPerInterval is the
            /// batch size and is at least 1, so it can be divided by.
            /// </summary>
            public int MobsPerSpawn;
            public int MobsPerInterval;
            public int SpawnedCount;

            /// <summary>Mobs spawned ahead, hidden, as preview mobs of the first wave.</summary>
            public int PreparedCount;

            public float StartDelay;
            public float SpawnInterval;
            public float HpMultiplier;
            public float MoveSpeedMultiplier;
            /// <summary>
            /// Seconds since the wave started; NextSpawnTime is measured on the same clock and
            /// already contains StartDelay.
            /// </summary>
            public float Timer;
            public float NextSpawnTime;
            /// <summary>
            /// Set when the row names a spawn point the spawner lacks; the group then counts as
            /// completed from the start of its wave.
            /// </summary>
            public bool IsSkipped;
            public bool IsCompleted;
        }

        private readonly MobSpawner _mobSpawner;
        private readonly MobSpatialIndex _mobSpatialIndex;
        private readonly DataKeyArray<LevelsData, string>? _levels;
        private readonly Action? _showInitialRoutePreviewCallback;
        private readonly Action? _startInitialRoutePreviewTimerCallback;
        private RuntimeWave[] _waves = [];
        private RuntimeSpawnGroup[] _groups = [];
        private SpawnState _state = SpawnState.Completed;
        private bool _hasPreparedFirstWavePreviewMobs;
        private bool _isCheatInfiniteWave;
        private int _waveCount;
        private int _groupCount;
        private int _currentWaveIndex;
        private float _timer;
        private float _summaryWaveTimer;
        private readonly Action? _completeCallback;
        private readonly Action? _waveStartAudioCallback;
        private readonly Action<int, int>? _onWaveStartCallback;
        private readonly Action<float>? _onWaveTimer;
        private readonly Action<bool>? _onStartBattleVisible;

        public SpawnScheduler(DataKeyArray<LevelsData, string>? levels, MobSpawner mobSpawner, MobSpatialIndex mobSpatialIndex,
            Action? completeCallback, Action<int, int>? onWaveStart, Action<float>? onWaveTimer, Action<bool>? onStartBattleVisible,
            Action? waveStartAudio, Action? showInitialRoutePreview, Action? startInitialRoutePreviewTimer)
        {
            _levels = levels;
            _mobSpawner = mobSpawner;
            _mobSpatialIndex = mobSpatialIndex;
            _completeCallback = completeCallback;
            _onWaveStartCallback = onWaveStart;
            _onWaveTimer = onWaveTimer;
            _onStartBattleVisible = onStartBattleVisible;
            _waveStartAudioCallback = waveStartAudio;
            _showInitialRoutePreviewCallback = showInitialRoutePreview;
            _startInitialRoutePreviewTimerCallback = startInitialRoutePreviewTimer;
        }

        public SpawnState State => _state;
        public int CurrentWaveIndex => _currentWaveIndex;
        public int WaveCount => _waveCount;

        /// <summary>The states in which mobs move, fight and are indexed.</summary>
        public bool CanMoveMobs => _state is SpawnState.SpawningWave or SpawnState.Interwave or SpawnState.WaitingFinalClear;

        /// <summary>
        /// Returns a copy, so changes to it don't reach the schedule. The index must be below
        /// WaveCount, since the array may hold entries of an earlier level past it.
        /// </summary>
        public RuntimeWave GetWave(int index) => _waves[index];
        public RuntimeSpawnGroup GetGroup(int index) => _groups[index];
        public int GroupCount => _groupCount;

        /// <summary>Builds the level's schedule and waits for the start; the wave numbers come back as text for the cheat selector.</summary>
        public string[] Load(string? locationID)
        {
            string id = locationID ?? "";
            if (!TryBuildSchedule(id))
            {
                CompleteSchedule(id);
                return [];
            }
            BeginWaitingStart();
            var options = new string[_waveCount];
            for (int i = 0; i < _waveCount; i++) options[i] = _waves[i].Wave.ToString(CultureInfo.InvariantCulture);
            return options;
        }

        /// <summary>
        /// Tries the row's key first and then the first row whose LevelPreset equals the ID
        /// exactly, case included; null when neither matches.
        /// </summary>
        private LevelsData? FindLevel(string id)
        {
            if (_levels == null) return null;
            var row = _levels.TryGetValue(id);
            if (row != null) return row;
            var rows = _levels.Array;
            for (int i = 0; i < rows.Length; i++)
                if (string.Equals(rows[i].LevelPreset, id, StringComparison.Ordinal)) return rows[i];
            return null;
        }

        /// <summary>
        /// Fills _waves and _groups in passes that build on each other: merge the waves, measure
        /// them, sort them, then lay out the groups in sorted order. Returns false when the level
        /// or a usable wave is missing; null rows and wave numbers of 0 or less are ignored.
        /// </summary>
        private bool TryBuildSchedule(string id)
        {
            _waveCount = 0;
            _groupCount = 0;
            var level = FindLevel(id);
            if (level == null) return false;
            var rows = level.Waves ?? [];
            MobSpawner.EnsureArrayCapacity(ref _waves, rows.Length);

            for (int r = 0; r < rows.Length; r++)
            {
                var row = rows[r];
                if (row == null || row.Wave <= 0) continue;
                int w = FindWave(row.Wave);
                if (w < 0)
                {
                    _waves[_waveCount++] = new RuntimeWave
                    {
                        Wave = row.Wave,
                        InterwaveTime = row.OverridePause >= 0f ? row.OverridePause : MathF.Max(level.InterwaveTime, 0f),
                    };
                }
                else if (row.OverridePause >= 0f)
                {
                    // A negative OverridePause means the row has none. Among the rows of one wave,
                    // the last one with a value of 0 or more decides the pause.
                    _waves[w].InterwaveTime = row.OverridePause;
                }
            }
            // Needs its own pass, because a wave's pause is final only after all rows have been
            // read.
            for (int r = 0; r < rows.Length; r++)
            {
                var row = rows[r];
                if (row == null || row.Wave <= 0) continue;
                int w = FindWave(row.Wave);
                int batches = row.MobsPerInterval == 0 ? 0 : row.MobsPerSpawn / row.MobsPerInterval;
                // Time of the last batch plus the pause: 6 mobs in batches of 2, 0.5 seconds apart
                // after a delay of 1, with a pause of 5, give 0.5 * 2 + 5 + 1 = 7 seconds.
                float span = row.SpawnInterval * (batches - 1) + _waves[w].InterwaveTime + row.StartDelay;
                _waves[w].SummaryTime = MathF.Max(_waves[w].SummaryTime, span);
            }
            if (_waveCount == 0) return false;
            // Stable insertion sort: rows listed out of order still play wave 1 first.
            for (int i = 1; i < _waveCount; i++)
            {
                var wave = _waves[i];
                int j = i - 1;
                while (j >= 0 && _waves[j].Wave > wave.Wave)
                {
                    _waves[j + 1] = _waves[j];
                    j--;
                }
                _waves[j + 1] = wave;
            }

            int groups = 0;
            for (int r = 0; r < rows.Length; r++)
                if (rows[r] != null && rows[r].Wave > 0) groups++;
            if (groups == 0) return false;
            MobSpawner.EnsureArrayCapacity(ref _groups, groups);

            int prewarm = 0;
            for (int w = 0; w < _waveCount; w++)
            {
                _waves[w].GroupStartIndex = _groupCount;
                for (int r = 0; r < rows.Length; r++)
                {
                    var row = rows[r];
                    if (row == null || row.Wave != _waves[w].Wave) continue;
                    bool skipped = !_mobSpawner.HasSpawnPoint(row.SpawnPoint);
                    // Negative counts and times become 0 here and a batch holds at least one mob,
                    // which the divisions in the spawn code rely on.
                    _groups[_groupCount++] = new RuntimeSpawnGroup
                    {
                        MobID = row.MobID,
                        SpawnPoint = row.SpawnPoint,
                        MobsPerSpawn = Math.Max(row.MobsPerSpawn, 0),
                        MobsPerInterval = row.MobsPerInterval < 2 ? 1 : row.MobsPerInterval,
                        StartDelay = MathF.Max(row.StartDelay, 0f),
                        SpawnInterval = MathF.Max(row.SpawnInterval, 0f),
                        HpMultiplier = row.ModHP,
                        MoveSpeedMultiplier = row.ModMS,
                        IsSkipped = skipped,
                    };
                    if (skipped)
                    {
                        Log.E(string.Format(CultureInfo.InvariantCulture,
                            "SpawnGroup '{0}' for location '{1}' uses missing SpawnPoint '{2}'. Group will be skipped.",
                            row.GroupID, id, row.SpawnPoint), true);
                    }
                    else
                    {
                        prewarm += Math.Max(row.MobsPerSpawn, 0);
                    }
                }
                _waves[w].GroupCount = _groupCount - _waves[w].GroupStartIndex;
            }
            _mobSpawner.Prewarm(prewarm);
            // Follows the spawner's prewarm because it reads the capacity that call may have
            // changed.
            _mobSpatialIndex.Prewarm(_mobSpawner.Capacity);
            return true;
        }

        private int FindWave(int wave)
        {
            for (int i = 0; i < _waveCount; i++)
                if (_waves[i].Wave == wave) return i;
            return -1;
        }

        private void BeginWaitingStart()
        {
            _currentWaveIndex = 0;
            _timer = 0f;
            SpawnFirstWavePreviewMobs();
            if (_hasPreparedFirstWavePreviewMobs) _showInitialRoutePreviewCallback?.Invoke();
            _onStartBattleVisible?.Invoke(true);
            _state = SpawnState.WaitingStart;
        }

        // The first wave's leading mobs stand hidden at their spawn points so their routes can be previewed; their
        // release timers are set to the times they would have spawned at.
        private void SpawnFirstWavePreviewMobs()
        {
            _hasPreparedFirstWavePreviewMobs = false;
            var wave = _waves[0];
            for (int g = wave.GroupStartIndex; g < wave.GroupStartIndex + wave.GroupCount; g++)
            {
                ref var group = ref _groups[g];
                if (group.IsSkipped) continue;
                int n = Math.Min(group.MobsPerSpawn, _mobSpawner.GetSpawnPointCount(group.SpawnPoint));
                for (int k = 0; k < n; k++)
                {
                    // The integer division picks the batch: with a delay of 1, an interval of 0.5
                    // and batches of 2, mobs 0 and 1 are released at 1 second and mob 2 at 1.5.
                    float release = group.StartDelay + group.SpawnInterval * (group.SpawnedCount / group.MobsPerInterval);
                    if (!_mobSpawner.TryGetNextSpawnIndex(group.SpawnPoint, out int spawnIndex)
                        || !_mobSpawner.TrySpawnMob(group.MobID ?? "", spawnIndex, release, group.HpMultiplier, group.MoveSpeedMultiplier))
                    {
                        // Stops the preview for this group only; StartWave works IsCompleted out
                        // anew, so the group gets another chance during the wave.
                        group.IsCompleted = true;
                        break;
                    }
                    group.SpawnedCount++;
                    group.PreparedCount++;
                    _hasPreparedFirstWavePreviewMobs = true;
                }
            }
        }

        public void StartBattle()
        {
            if (_waveCount == 0)
            {
                Log.W("StartBattle was called with no wave schedule loaded; nothing starts.", true);
                return;
            }
            _onStartBattleVisible?.Invoke(false);
            // Read before StartWave, which clears the flag.
            bool prepared = _hasPreparedFirstWavePreviewMobs;
            StartWave(_currentWaveIndex);
            if (prepared) _startInitialRoutePreviewTimerCallback?.Invoke();
        }

        private void StartWave(int index)
        {
            _summaryWaveTimer = 0f;
            _onWaveTimer?.Invoke(0f);
            _currentWaveIndex = index;
            _onWaveStartCallback?.Invoke(index + 1, _waveCount);
            _waveStartAudioCallback?.Invoke();
            _state = SpawnState.SpawningWave;
            var wave = _waves[index];
            for (int g = wave.GroupStartIndex; g < wave.GroupStartIndex + wave.GroupCount; g++)
            {
                ref var group = ref _groups[g];
                // The first wave keeps the counts of its preview mobs, so they aren't spawned a
                // second time. Other starts begin from zero, which is also what lets a wave
                // repeat.
                if (index != 0 || !_hasPreparedFirstWavePreviewMobs)
                {
                    group.SpawnedCount = 0;
                    group.PreparedCount = 0;
                }
                group.Timer = 0f;
                group.NextSpawnTime = group.StartDelay;
                // Continues after the preview mobs: with 3 of 6 out in batches of 2, 3 / 2 = 1, so
                // the next due time is that of the second batch, which SpawnGroupBatch then tops
                // up with one mob.
                if (group.SpawnedCount < group.MobsPerSpawn)
                    group.NextSpawnTime += group.SpawnInterval * (group.SpawnedCount / group.MobsPerInterval);
                // A group whose mobs are all out as preview mobs stays open, because the wave must
                // still last until their final release time.
                group.IsCompleted = group.IsSkipped || group.MobsPerSpawn <= 0
                    || (group.SpawnedCount >= group.MobsPerSpawn && group.PreparedCount <= 0);
            }
            _hasPreparedFirstWavePreviewMobs = false;
        }

        /// <summary>
        /// Each step handles one state and leaves the unused time in remaining, so a long frame can
        /// finish a wave, sit out the pause and spawn from the next wave.
        /// </summary>
        public void Tick(float deltaTime)
        {
            if (_state is SpawnState.WaitingStart or SpawnState.Completed) return;
            if (_state is SpawnState.SpawningWave or SpawnState.Interwave)
            {
                _summaryWaveTimer += deltaTime;
                float span = _waves[_currentWaveIndex].SummaryTime;
                _onWaveTimer?.Invoke(span == 0f ? 1f : Math.Clamp(_summaryWaveTimer / span, 0f, 1f));
            }
            float remaining = deltaTime;
            // Caps the transitions in one tick. Two steps per wave, spawning and pause, plus a few
            // spare cover a whole schedule, while a repeated wave with no delays and no pause
            // would otherwise never leave the loop.
            int steps = 2 * _waveCount + 4;
            for (int step = 0; step < steps; step++)
            {
                switch (_state)
                {
                    case SpawnState.SpawningWave:
                        if (!TickSpawningWave(ref remaining)) return;
                        BeginNextWaveState();
                        break;
                    case SpawnState.Interwave:
                        float pause = _waves[_currentWaveIndex].InterwaveTime;
                        if (pause > 0f)
                        {
                            // Compares with the time left in the pause: at 4.9 of 5 seconds, a
                            // frame with 0.25 left uses 0.1 and hands 0.15 to the next wave.
                            if (remaining + TIMER_EPSILON < pause - _timer)
                            {
                                _timer += remaining;
                                return;
                            }
                            remaining = MathF.Max(0f, remaining - (pause - _timer));
                            _timer = 0f;
                        }
                        StartWave(_isCheatInfiniteWave ? _currentWaveIndex : _currentWaveIndex + 1);
                        break;
                    case SpawnState.WaitingFinalClear:
                        _onWaveTimer?.Invoke(1f);
                        if (_mobSpawner.ActiveCount > 0) return;
                        // Set before the callback runs, so a later Tick returns early and the win
                        // is reported once.
                        _state = SpawnState.Completed;
                        Log.E("WIN", true);
                        _completeCallback?.Invoke();
                        return;
                    default:
                        return;
                }
            }
        }

        private bool TickSpawningWave(ref float remaining)
        {
            var wave = _waves[_currentWaveIndex];
            int end = wave.GroupStartIndex + wave.GroupCount;
            if (AllCompleted(wave.GroupStartIndex, end)) return true;
            // Stays negative while no group finishes in this call; otherwise it becomes the latest
            // finish, in seconds from the start of the call.
            float completion = -1f;
            for (int g = wave.GroupStartIndex; g < end; g++) TickGroup(ref _groups[g], remaining, ref completion);
            if (!AllCompleted(wave.GroupStartIndex, end))
            {
                remaining = 0f;
                return false;
            }
            // With 0.5 seconds to spend and the last group finishing 0.2 in, 0.3 go on to the
            // pause or the next wave.
            if (completion > 0f && completion < remaining) remaining -= completion;
            return true;
        }

        private bool AllCompleted(int start, int end)
        {
            for (int g = start; g < end; g++)
                if (!_groups[g].IsCompleted) return false;
            return true;
        }

        /// <summary>
        /// Advances one group's clock and releases the batches due by then. When the group ends, it
        /// raises completion to the moment of its end, measured from the start of this call; groups
        /// that ended earlier leave it alone.
        /// </summary>
        private void TickGroup(ref RuntimeSpawnGroup group, float deltaTime, ref float completion)
        {
            if (group.IsCompleted) return;
            float t0 = group.Timer, t = t0 + deltaTime, reach = t + TIMER_EPSILON;
            float e;
            if (group.SpawnedCount < group.MobsPerSpawn)
            {
                if (reach < group.NextSpawnTime)
                {
                    group.Timer = t;
                    return;
                }
                // Without an interval all batches are due together, so they go out in one go. A
                // failed batch ends the loop and has already marked the group completed.
                if (group.SpawnInterval <= 0f)
                {
                    while (group.SpawnedCount < group.MobsPerSpawn && SpawnGroupBatch(ref group)) { }
                    if (group.SpawnedCount >= group.MobsPerSpawn) group.IsCompleted = true;
                    e = group.NextSpawnTime - t0;
                }
                else
                {
                    // Catches up on several batches in a long frame: going from 0.9 to 1.6
                    // seconds, batches due at 1 and 1.5 both go out. If the second is the last,
                    // the group ends 1.5 - 0.9 = 0.6 into the call.
                    while (true)
                    {
                        if (reach < group.NextSpawnTime)
                        {
                            group.Timer = t;
                            return;
                        }
                        if (!SpawnGroupBatch(ref group))
                        {
                            e = group.NextSpawnTime - t0;
                            break;
                        }
                        if (group.SpawnedCount >= group.MobsPerSpawn)
                        {
                            group.IsCompleted = true;
                            e = group.NextSpawnTime - t0;
                            break;
                        }
                        group.NextSpawnTime += group.SpawnInterval;
                    }
                }
                group.Timer = t;
            }
            else
            {
                // Every mob was spawned ahead as a preview mob: the group ends at its last batch's time.
                float last = group.StartDelay + group.SpawnInterval * ((group.MobsPerSpawn - 1) / group.MobsPerInterval);
                // The final mob's index gave the batch in last: 4 mobs in batches of 2 give 3 / 2
                // = 1, so the group ends one interval after StartDelay.
                group.Timer = t;
                if (reach < last) return;
                group.IsCompleted = true;
                e = last - t0;
            }
            completion = MathF.Max(completion, MathF.Max(e, 0f));
        }

        /// <summary>
        /// Spawns the rest of the batch now due and returns false if a mob couldn't be spawned. One
        /// failure closes the whole group: mobs already out stay, the others are dropped, and the
        /// wave can still finish.
        /// </summary>
        private bool SpawnGroupBatch(ref RuntimeSpawnGroup group)
        {
            int inBatch = group.SpawnedCount % group.MobsPerInterval;
            int k = Math.Min(group.MobsPerSpawn - group.SpawnedCount, group.MobsPerInterval - inBatch);
            for (int i = 0; i < k; i++)
            {
                if (!_mobSpawner.TryGetNextSpawnIndex(group.SpawnPoint, out int spawnIndex)
                    || !_mobSpawner.TrySpawnMob(group.MobID ?? "", spawnIndex, group.HpMultiplier, group.MoveSpeedMultiplier))
                {
                    group.IsCompleted = true;
                    return false;
                }
                group.SpawnedCount++;
            }
            return true;
        }

        /// <summary>
        /// Picks what follows a finished wave. While a wave is repeated or another one is left,
        /// that is the pause, or the next start when the pause is 0. After the last wave it waits
        /// for the remaining mobs, or reports the win now if none are left.
        /// </summary>
        private void BeginNextWaveState()
        {
            if (_isCheatInfiniteWave || _currentWaveIndex < _waveCount - 1)
            {
                _timer = 0f;
                if (_waves[_currentWaveIndex].InterwaveTime > 0f) _state = SpawnState.Interwave;
                else StartWave(_isCheatInfiniteWave ? _currentWaveIndex : _currentWaveIndex + 1);
                return;
            }
            _state = SpawnState.WaitingFinalClear;
            if (_mobSpawner.ActiveCount > 0) return;
            _state = SpawnState.Completed;
            Log.E("WIN!", true);
            _completeCallback?.Invoke();
        }

        /// <summary>Ends the schedule; with a location ID it also reports that the level has none.</summary>
        public void CompleteSchedule(string? locationID)
        {
            _currentWaveIndex = 0;
            _timer = 0f;
            // A count of 0 invalidates the old waves without touching the array, so StartBattle
            // only warns and FindWave finds nothing.
            _waveCount = 0;
            _groupCount = 0;
            _state = SpawnState.Completed;
            _hasPreparedFirstWavePreviewMobs = false;
            _isCheatInfiniteWave = false;
            _onStartBattleVisible?.Invoke(false);
            if (!string.IsNullOrEmpty(locationID))
                Log.E("Spawn schedule for location '" + locationID + "' was not found in GameData. No mobs will be spawned.", true);
        }

        /// <summary>
        /// Takes a wave number, not an index. An unknown number turns the repeat off; a known one
        /// jumps to that wave if the battle is running, and otherwise only sets the flag.
        /// </summary>
        public void SetCheatInfiniteWave(int wave, bool value)
        {
            if (value)
            {
                int index = FindWave(wave);
                _isCheatInfiniteWave = index >= 0;
                if (index >= 0 && _state is not (SpawnState.WaitingStart or SpawnState.Completed)) StartWave(index);
                return;
            }
            _isCheatInfiniteWave = false;
            // The pause after a repeated last wave has no next wave to start, so Tick would run
            // past the end of the schedule; waiting for the final clear replaces it.
            if (_state == SpawnState.Interwave && _currentWaveIndex >= _waveCount - 1) _state = SpawnState.WaitingFinalClear;
        }
    }
}
