/*
 * Times the decoding of the data container and of the tables inside it. Setup finds the
 * repository, reads the game and localisation files once and decodes both, so disk access stays
 * out of the measurements. The raw game bytes are kept for DecodeContainer, while the table
 * benchmarks share the two decoded containers. Each benchmark returns its result, which stops the
 * work from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Bench;

/// <summary>
/// GetData for every table of the shipped data files: each call unframes and decodes its payload afresh,
/// as the data-filling pass and the localisation controller do once per holder.
/// </summary>
[MemoryDiagnoser]
public class GameDataBench
{
    private GameDataBase _game = null!;
    private GameDataBase _texts = null!;
    /// <summary>
    /// Kept undecoded so that DecodeContainer can start from the same bytes on every call.
    /// </summary>
    private byte[] _gameFile = null!;

    [GlobalSetup]
    public void Setup()
    {
        string folder = Path.Combine(FindRoot(), "assets", "Resources", "Data");
        _gameFile = File.ReadAllBytes(Path.Combine(folder, GameDataBase.GAME_DATA_ID + ".bytes"));
        _game = GameDataBase.Decode(_gameFile);
        _texts = GameDataBase.Decode(File.ReadAllBytes(Path.Combine(folder, GameDataBase.LOCALIZATION_DATA_ID + ".bytes")));
    }

    [Benchmark]
    public GameDataBase DecodeContainer() => GameDataBase.Decode(_gameFile);

    [Benchmark]
    public BasicData? Basic() => _game.GetData<BasicData>();

    [Benchmark]
    public TowerData[]? Towers() => _game.GetData<TowerData[]>();

    [Benchmark]
    public LevelsData[]? Levels() => _game.GetData<LevelsData[]>();

    [Benchmark]
    public MobData[]? Mobs() => _game.GetData<MobData[]>();

    [Benchmark]
    public LevelProgressionData[]? Progression() => _game.GetData<LevelProgressionData[]>();

    [Benchmark]
    public ChestWeightsData[]? Chests() => _game.GetData<ChestWeightsData[]>();

    [Benchmark]
    public HeroLevels[]? HeroPresets() => _game.GetData<HeroLevels[]>();

    /// <summary>
    /// The only table read from the localisation container; the others come from _game.
    /// </summary>
    [Benchmark]
    public LocalizationData[]? Texts() => _texts.GetData<LocalizationData[]>();

    /// <summary>
    /// Climbs from the executable's folder first, then from the working directory, until a folder
    /// holds Bulwark.sln. From root/bench/bin it tests bin, bench and root, and returns root.
    /// Parent is null above the drive's top folder, which ends each climb.
    /// </summary>
    private static string FindRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) return dir.FullName;
            }
        }
        throw new InvalidOperationException("Bulwark.sln not found above the benchmark.");
    }
}
