namespace Bulwark.Game.Controllers.TutorialRelated;

/// <summary>The game's tutorials; stored in the save file by number, so values never change.</summary>
public enum TutorialId : byte
{
    None = 0,
    FtueLevel = 1,
}
