namespace Bulwark.Game.Save;

/// <summary>A saved record that can reset itself to its cleared state.</summary>
public interface IClearSave
{
    void Clear();
}
