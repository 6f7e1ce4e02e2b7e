using Bulwark.Game.Audio;

namespace Bulwark.DataTool;

/// <summary>`sfx [OUT_DIR]`: writes every clip of <see cref="AudioKeys"/> as 16-bit mono WAV from its fixed recipe.</summary>
public static class SfxCommand
{
    public const string DEFAULT_OUT_DIR = "assets/Resources/SFX";

    public static int Run(ToolOptions options, TextWriter output, TextWriter error)
    {
        string root = options.FindRoot();
        string outDir = options.Files.Count > 0 ? Path.GetFullPath(options.Files[0]) : Path.Combine(root, DEFAULT_OUT_DIR);
        Directory.CreateDirectory(outDir);
        foreach (string name in AudioKeys.All)
        {
            if (!SfxRecipes.All.TryGetValue(name, out var recipe))
            {
                error.WriteLine($"bulwark-data: clip '{name}' has no recipe.");
                return 1;
            }
            var pcm = recipe().ToPcm();
            File.WriteAllBytes(Path.Combine(outDir, name + ".wav"), WavFile.Encode(pcm));
            output.WriteLine($"{name}.wav  {pcm.Length / (double)WavFile.SAMPLE_RATE:0.00} s");
        }
        return 0;
    }

    /// <summary>The samples a fresh run writes for one clip.</summary>
    public static short[] Render(string name) => SfxRecipes.All[name]().ToPcm();
}
