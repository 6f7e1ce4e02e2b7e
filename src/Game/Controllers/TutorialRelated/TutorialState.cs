namespace Bulwark.Game.Controllers.TutorialRelated;

/// <summary>Where one tutorial is in its life: waiting for its trigger, running, or done.</summary>
public enum TutorialState : byte
{
    Waiting = 0,
    Active = 1,
    Completed = 2,
}
