using Bulwark.Game.GameData;
using MessagePack;

namespace Data;

/// <summary>One level of a hero preset.</summary>
[MessagePackFormatter(typeof(HeroLevelFormatter))]
public class HeroLevel
{
    /// <summary>Kept in the format; nothing reads it.</summary>
    [SheetColumnName("Level")]
    public int Level;

    /// <summary>Experience this level needs.</summary>
    [SheetColumnName("Experience")]
    public float Experience;

    /// <summary>Chest ID collected when the hero reaches the next level.</summary>
    [SheetColumnName("Reward")]
    public string? Reward;

    public HeroLevel()
    {
    }

    public HeroLevel(int level, float experience, string? reward)
    {
        Level = level;
        Experience = experience;
        Reward = reward;
    }
}
