namespace Data;

/// <summary>A holder of 2 single records (such as <see cref="BasicData"/>), filled before initialisation.</summary>
public class GameDataContainerSimple<T1, T2>
{
    public T1? Item1;
    public T2? Item2;
}
