namespace Data;

/// <summary>A holder of 1 single record (such as <see cref="BasicData"/>), filled before initialisation.</summary>
public class GameDataContainerSimple<T1>
{
    public T1? Item1;
}
