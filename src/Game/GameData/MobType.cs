/// <summary>The designer's kind of a mob; nothing in the game branches on it.</summary>
public enum MobType : byte
{
    Mob = 0,
    Elite = 1,
    Boss = 2,
}
