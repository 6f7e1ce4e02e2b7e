/*
 * Produces the recording that the fixture test compares line by line. Record points the shared
 * resource store at the shipped files and calls RecordLevel for each location, which builds a
 * fresh world, grid and path controller and then repeats PlayStep, a clock step and HashState. The
 * choices come from one Random per level, so the number and order of draws belong to the
 * recording: one draw more or less changes the steps after it. Walker positions are kept in a list
 * here, and a move's result is written back as the input of the next call.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Bulwark.Engine.Core;
using Bulwark.Engine.IO;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;

namespace Bulwark.Game.Tests.BattleGrid;

/// <summary>
/// Plays a seeded sequence of walker moves, chases, rebuilds, wall checks, placements and preview searches on
/// every shipped level and writes what the routing answers: one line per step with the answers and a hash of the
/// whole routing state, and the full routes of the first steps so that a difference can be read.
/// </summary>
internal static class RoutingDifferential
{
    /// <summary>
    /// Changing one of these counts changes the recorded lines, so the fixture then has to be
    /// written again.
    /// </summary>
    public const int STEP_COUNT = 48;
    public const int DUMPED_STEP_COUNT = 2;
    public const int START_FOLLOWERS = 8;

    private static readonly GridShape Single = Shape((0, 0));
    private static readonly GridShape Bar = Shape((0, 0), (1, 0));
    private static readonly GridShape LBlock = Shape((0, 0), (1, 0), (2, 0), (2, 1));
    /// <summary>
    /// RandomWall draws an index into this array, so its order and length are part of the recorded
    /// sequence.
    /// </summary>
    private static readonly GridShape[] Shapes = [Single, Bar, LBlock];

    private static GridShape Shape(params (int X, int Y)[] cells) =>
        new([.. cells.Select(c => new GridPosition(c.X, c.Y))], cells.Length);

    /// <summary>The lines for every shipped level, in level order.</summary>
    public static List<string> Record()
    {
        var lines = new List<string>();
        try
        {
            // The store is static state that other tests use too, so the finally block resets it
            // even when a level fails to load.
            Resources.Store = new FileResourceStore(ShippedLevelRouteTests.FindResources());
            LocationTemplates.RegisterAll();
            LocationsConfig config = LocationsConfigLoader.Load(LocationController.CONFIG_RESOURCES_PATH)!;
            for (int i = 0; i < config.LocationCount; i++)
            {
                LocationConfig entry = config.GetLocation(i)!;
                LocationData level = LocationController.ParsePixelMap(entry.PixelMap!);
                // GridOrigin is the middle of the level, while the grid wants the centre of cell
                // (0, 0). Half the span between the outer cell centres is taken off: a width of 5
                // moves x by 2, a width of 6 by 2.5.
                Vector3 origin = entry.GridOrigin - new Vector3((level.Width - 1) / 2f, 0f, (level.Height - 1) / 2f);
                // Each level has its own seed, 1000 for the first and 1001 for the next, so a
                // change in the draws of one level does not reach the others.
                RecordLevel(level, origin, 1000 + i, lines);
            }
        }
        finally
        {
            Resources.ResetForTests();
        }
        return lines;
    }

    private static void RecordLevel(LocationData level, Vector3 origin, int seed, List<string> lines)
    {
        using var world = new World();
        var grid = new GridController();
        grid.Load(level, 1f, origin);
        var path = new LevelPathController(grid, grid);
        path.SetClock(world.Clock);
        // The grid must be loaded before this call, and the spawn count and positions that
        // registration needs are read after it.
        path.LoadCurrentLocation(SceneObject.CreateDetached("LevelRoot").Transform);
        var random = new Random(seed);
        var walkers = new List<(LevelPathFollowerHandle Handle, Vector3 Position)>();
        // Deals the starters out over the spawns in turn: with three spawns the eight walkers get
        // 0, 1, 2, 0, 1, 2, 0, 1.
        for (int i = 0; i < START_FOLLOWERS; i++) Register(path, walkers, i % path.SpawnPathCount);

        lines.Add($"level {level.ID} seed {seed}");
        for (int step = 0; step < STEP_COUNT; step++)
        {
            var answer = new StringBuilder();
            PlayStep(path, grid, random, walkers, answer);
            world.Step(1.0 / 30.0);
            // HashState also prepares the current route preview, so this call is part of the
            // played sequence and not only a reader of it. Moving it before the clock step would
            // change what is recorded.
            ulong hash = HashState(path, walkers);
            lines.Add($"step {step} {answer} #{hash:x16}");
            if (step < DUMPED_STEP_COUNT) DumpRoutes(path, walkers, lines);
        }
    }

    private static void Register(LevelPathController path, List<(LevelPathFollowerHandle, Vector3)> walkers, int spawn) =>
        walkers.Add((path.RegisterPathFollower(spawn), path.GetSpawnLocalPosition(spawn)));

    private static void PlayStep(
        LevelPathController path, GridController grid, Random random, List<(LevelPathFollowerHandle Handle, Vector3 Position)> walkers,
        StringBuilder answer)
    {
        // One roll picks the action by rising upper bounds: of 100 rolls, 30 move, 12 ask about a
        // wall, 14 place one, 8 place two, 10 preview, 12 chase, 4 rebuild, 5 register and 5
        // release. With fewer than two walkers a release turns into a registration, so the list,
        // which starts with eight, never runs empty.
        int roll = random.Next(100);
        if (roll < 30)
        {
            answer.Append("move");
            for (int i = 0; i < walkers.Count; i++)
            {
                // About a quarter of the moves have length zero, which must be answered like the
                // rest. NextDouble is drawn only for the others.
                float distance = random.Next(4) == 0 ? 0f : (float)(random.NextDouble() * 1.5);
                LevelPathFollowerMoveResult result = path.MovePathFollower(walkers[i].Handle, walkers[i].Position, distance);
                walkers[i] = (walkers[i].Handle, result.Position);
                // Reaching the base hides a jump in the same move. A walker at the base stays in
                // the list, and keeps being moved, until a release step picks it.
                answer.Append(result.ReachedBase ? 'B' : result.Teleported ? 'T' : '.');
            }
        }
        else if (roll < 42)
        {
            var (origin, shape, turns) = RandomWall(grid, random);
            answer.Append("can ").Append(Describe(origin, shape, turns)).Append(' ').Append(path.CanPlaceWall(origin, shape, turns));
        }
        else if (roll < 56)
        {
            var (origin, shape, turns) = RandomWall(grid, random);
            answer.Append("place ").Append(Describe(origin, shape, turns)).Append(' ').Append(path.TryPlaceWall(origin, shape, turns));
        }
        else if (roll < 64)
        {
            // Two walls in one paused moment: nobody moves between them.
            answer.Append("place2");
            for (int k = 0; k < 2; k++)
            {
                // The second wall is drawn whether or not the first was accepted, so the answer to
                // the first does not shift the later draws.
                var (origin, shape, turns) = RandomWall(grid, random);
                answer.Append(' ').Append(Describe(origin, shape, turns)).Append(' ').Append(path.TryPlaceWall(origin, shape, turns));
            }
        }
        else if (roll < 74)
        {
            var (origin, shape, turns) = RandomWall(grid, random);
            answer.Append("preview ").Append(Describe(origin, shape, turns));
            RoutePreviewBuildStatus status = path.BeginCandidateRoutePreview(origin, shape, turns);
            // The budgets per call let one search spread over several calls. The cap of 100,000
            // calls turns a search that never finishes into a recorded Pending instead of a
            // hanging test.
            for (int calls = 0; status == RoutePreviewBuildStatus.Pending && calls < 100_000; calls++)
                status = path.StepCandidateRoutePreview(2000, 2);
            answer.Append(' ').Append(status).Append(' ').Append(path.CandidateRoutePreviewCount);
            if (status == RoutePreviewBuildStatus.Complete)
            {
                answer.Append(' ').Append(HashCandidateRoutes(path).ToString("x16", CultureInfo.InvariantCulture));
                // About half of the completed previews are committed, which covers the way from a
                // finished search to a placed wall. The extra draw is made only on Complete, so a
                // changed status also shifts the steps that follow.
                if (random.Next(2) == 0) answer.Append(" commit ").Append(path.TryPlaceWall(origin, shape, turns));
            }
        }
        else if (roll < 86)
        {
            answer.Append("chase");
            // A single draw picks the cell row by row: with a width of 10, 23 becomes (3, 2). The
            // offset then puts the target up to half a cell from the centre on each axis. Walled
            // cells are not ruled out, so a chase can aim at a place no walker can stand on.
            int cell = random.Next(grid.Width * grid.Height);
            Vector3 target = path.GetGridLocalPosition(new GridPosition(cell % grid.Width, cell / grid.Width))
                + new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f);
            int chasers = 1 + random.Next(walkers.Count);
            for (int i = 0; i < chasers && i < walkers.Count; i++)
            {
                bool moved = path.TryMovePathFollowerToTarget(
                    walkers[i].Handle, walkers[i].Position, target, 0.4f, out LevelPathFollowerMoveResult result, out bool deferred);
                // A refused chase leaves the walker where it was, while a deferred one still has a
                // position to store.
                if (moved || deferred) walkers[i] = (walkers[i].Handle, result.Position);
                answer.Append(moved ? (result.Teleported ? 'T' : 'm') : deferred ? 'd' : 'x');
            }
        }
        else if (roll < 90 && walkers.Count > 0)
        {
            int i = random.Next(walkers.Count);
            bool rebuilt = path.TryRebuildPathFollowerRoute(walkers[i].Handle, walkers[i].Position, out LevelPathFollowerMoveResult result);
            if (rebuilt) walkers[i] = (walkers[i].Handle, result.Position);
            answer.Append("rebuild ").Append(i).Append(' ').Append(rebuilt).Append(result.Teleported ? " T" : "");
        }
        else if (roll < 95 || walkers.Count < 2)
        {
            int spawn = random.Next(path.SpawnPathCount);
            Register(path, walkers, spawn);
            // Register appends, so the last entry is the new walker. Its slot number shows which
            // slot the controller handed out after earlier releases.
            answer.Append("register ").Append(spawn).Append(" slot ").Append(walkers[^1].Handle.Id);
        }
        else
        {
            int i = random.Next(walkers.Count);
            path.ReleasePathFollower(walkers[i].Handle);
            answer.Append("release slot ").Append(walkers[i].Handle.Id);
            walkers.RemoveAt(i);
        }
    }

    /// <summary>
    /// Draws x, y, shape and turns in that order. The origin is inside the grid, but the shape may
    /// run over the edge or onto taken cells, so refusals get recorded too.
    /// </summary>
    private static (GridPosition Origin, GridShape Shape, int Turns) RandomWall(GridController grid, Random random)
    {
        var origin = new GridPosition(random.Next(grid.Width), random.Next(grid.Height));
        return (origin, Shapes[random.Next(Shapes.Length)], random.Next(4));
    }

    private static string Describe(GridPosition origin, GridShape shape, int turns) =>
        $"({origin.X},{origin.Y})x{shape.Count}r{turns}";

    // ---- state ----

    private static ulong HashState(LevelPathController path, List<(LevelPathFollowerHandle Handle, Vector3 Position)> walkers)
    {
        var hash = new Fnv();
        hash.Add(path.PathVersion);
        hash.Add(path.RouteRevision);
        for (int i = 0; i < path.SpawnPathCount; i++) hash.Add(path.GetRoute(i));
        foreach (var (handle, position) in walkers)
        {
            hash.Add(handle.Id);
            hash.Add(handle.Version);
            hash.Add(position);
        }
        // The preview has to be prepared before its count and nodes are read. The result is hashed
        // as well, so a failed preparation differs from an empty preview.
        bool prepared = path.TryPrepareCurrentRoutePreview();
        hash.Add(prepared ? 1 : 0);
        hash.Add(path.CurrentRoutePreviewCount);
        for (int r = 0; r < path.CurrentRoutePreviewCount; r++)
        {
            int count = path.GetCurrentRoutePreviewNodeCount(r);
            // The count goes in before the points, or routes of two and one points would hash like
            // routes of one and two.
            hash.Add(count);
            for (int n = 0; n < count; n++) hash.Add(path.GetCurrentRoutePreviewNode(r, n));
        }
        return hash.Value;
    }

    private static ulong HashCandidateRoutes(LevelPathController path)
    {
        var hash = new Fnv();
        for (int r = 0; r < path.CandidateRoutePreviewCount; r++)
        {
            int count = path.GetCandidateRoutePreviewNodeCount(r);
            hash.Add(count);
            for (int n = 0; n < count; n++) hash.Add(path.GetCandidateRoutePreviewNode(r, n));
        }
        return hash.Value;
    }

    private static void DumpRoutes(LevelPathController path, List<(LevelPathFollowerHandle Handle, Vector3 Position)> walkers, List<string> lines)
    {
        for (int i = 0; i < path.SpawnPathCount; i++)
        {
            // The node array may be longer than the route, so MovementCount and not the array's
            // length ends the loop in Points.
            ref LevelPathController.RouteStorage route = ref path.GetRoute(i);
            lines.Add($"  spawn {i}: {Points(route.MovementNodes, route.MovementCount)}");
        }
        // The hash holds the exact points; these are rounded for reading.
        foreach (var (handle, position) in walkers) lines.Add($"  walker {handle.Id} at {Point(position)}");
        path.TryPrepareCurrentRoutePreview();
        for (int r = 0; r < path.CurrentRoutePreviewCount; r++)
        {
            int count = path.GetCurrentRoutePreviewNodeCount(r);
            var points = new Vector3[count];
            for (int n = 0; n < count; n++) points[n] = path.GetCurrentRoutePreviewNode(r, n);
            lines.Add($"  current {r}: {Points(points, count)}");
        }
    }

    private static string Points(Vector3[] points, int count)
    {
        var text = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            if (i > 0) text.Append(' ');
            text.Append(Point(points[i]));
        }
        return text.ToString();
    }

    /// <summary>
    /// Leaves out the height. The invariant culture keeps the decimal point the same on every
    /// machine, which matters because the lines are compared as text.
    /// </summary>
    private static string Point(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.###},{p.Z:0.###}");

    /// <summary>FNV-1a over the exact bits, so that any change of a route point shows.</summary>
    private struct Fnv
    {
        /// <summary>
        /// Zero means that nothing was added yet, since a default struct cannot start at the FNV
        /// offset basis. Add and Value both put the basis in its place, so an empty hash has a
        /// fixed value too.
        /// </summary>
        private ulong _value;

        public readonly ulong Value => _value == 0 ? 14695981039346656037UL : _value;

        public void Add(int value)
        {
            if (_value == 0) _value = 14695981039346656037UL;
            // Feeds the four bytes from the lowest up by shifting, so the result does not depend
            // on the byte order of the machine.
            for (int i = 0; i < 4; i++)
            {
                _value ^= (byte)(value >> (8 * i));
                _value *= 1099511628211UL;
            }
        }

        /// <summary>
        /// Hashes the bit pattern and not the number, so 0 and -0 come out different although they
        /// compare equal.
        /// </summary>
        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public void Add(Vector3 value)
        {
            Add(value.X);
            Add(value.Y);
            Add(value.Z);
        }

        /// <summary>
        /// Entries beyond the two counts are left out, as they are not part of the route.
        /// </summary>
        public void Add(LevelPathController.RouteStorage route)
        {
            Add(route.MovementCount);
            for (int i = 0; i < route.MovementCount; i++) Add(route.MovementNodes[i]);
            Add(route.CheckpointCount);
            for (int i = 0; i < route.CheckpointCount; i++)
            {
                Add(route.Checkpoints[i].Position.X);
                Add(route.Checkpoints[i].Position.Y);
                Add(route.CheckpointMovementIndices[i]);
            }
        }
    }
}
