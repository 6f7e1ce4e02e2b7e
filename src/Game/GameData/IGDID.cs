namespace Data;

/// <summary>A record that is looked up by its ID in a keyed table.</summary>
public interface IGDID<out T>
{
    T? ID { get; }
}
