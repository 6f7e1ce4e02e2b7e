namespace Bulwark.Engine.Scene;

/// <summary>The fixed table of layer numbers and names.</summary>
public static class Layers
{
    public const int DEFAULT = 0;
    public const int IGNORE_RAYCAST = 2;
    public const int UI = 5;
    public const int BLOCKS = 10;

    private static readonly string[] Names = BuildNames();

    public static int Mask(int layer) => 1 << layer;

    /// <summary>The layer's number, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i].Length > 0 && string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>True when <paramref name="layer"/> is set in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && ((uint)mask >> layer & 1u) != 0;

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[DEFAULT] = "Default";
        names[1] = "TransparentFX";
        names[IGNORE_RAYCAST] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
        names[BLOCKS] = "Blocks";
        return names;
    }
}
