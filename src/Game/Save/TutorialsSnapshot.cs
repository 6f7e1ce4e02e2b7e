/*
 * Holds the started tutorial and the set of completed ones as plain public fields; Clear puts both
 * back to their initial values.
 */
using Bulwark.Game.Controllers.TutorialRelated;

namespace Bulwark.Game.Save;

/// <summary>The saved tutorial progress, stored under "Tutorials".</summary>
public sealed class TutorialsSnapshot : IClearSave
{
    public TutorialId Started = TutorialId.None;
    public HashSet<TutorialId> CompletedTutorials = new();

    public void Clear()
    {
        Started = TutorialId.None;
        // Assigns a new set, so a reference taken earlier keeps its entries.
        CompletedTutorials = new HashSet<TutorialId>();
    }
}
