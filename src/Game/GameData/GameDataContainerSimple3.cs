namespace Data;

/// <summary>A holder of 3 single records (such as <see cref="BasicData"/>), filled before initialisation.</summary>
public class GameDataContainerSimple<T1, T2, T3>
{
    public T1? Item1;
    public T2? Item2;
    public T3? Item3;
}
