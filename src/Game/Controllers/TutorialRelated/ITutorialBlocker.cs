using Bulwark.Game.View.UI.Tutorial;

namespace Bulwark.Game.Controllers.TutorialRelated;

/// <summary>The tutorial's curtains, for steps that cut a hole of their own.</summary>
public interface ITutorialBlocker
{
    TutorialUIBlocker? Blocker { get; }
}
