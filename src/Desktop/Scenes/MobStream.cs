using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;

namespace Bulwark.Desktop.Scenes;

/// <summary>Keeps a visual scene's battle busy from its first second: a mob walks in from the spawns at a steady beat.</summary>
internal sealed class MobStream : Component
{
    private const string MOB_ID = "Crawler";
    private const float INTERVAL = 0.55f;
    private const float HP_MULTIPLIER = 3f;
    private const int MAX_ALIVE = 16;

    private MobsController? _mobs;
    private int _spawnCount;
    private int _next;
    private float _timer;

    public void Begin(MobsController mobs, int spawnCount)
    {
        _mobs = mobs;
        _spawnCount = Math.Max(1, spawnCount);
    }

    protected override void Update()
    {
        var spawner = _mobs?.Spawner;
        if (spawner == null) return;
        _timer -= Clock.DeltaTime;
        if (_timer > 0f || spawner.ActiveCount >= MAX_ALIVE) return;
        _timer = INTERVAL;
        spawner.TrySpawnMob(MOB_ID, _next++ % _spawnCount, HP_MULTIPLIER, 1f);
    }
}
