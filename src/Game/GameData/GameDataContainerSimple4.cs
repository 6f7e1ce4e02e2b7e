namespace Data;

/// <summary>A holder of 4 single records (such as <see cref="BasicData"/>), filled before initialisation.</summary>
public class GameDataContainerSimple<T1, T2, T3, T4>
{
    public T1? Item1;
    public T2? Item2;
    public T3? Item3;
    public T4? Item4;
}
