/*
 * Shows one localised line in the speech bubble and completes either when the bubble closes or at
 * once, after NoWait or when there is no bubble.
 */
using Bulwark.Game.View.UI.Tutorial;

namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>Shows a line in the speech bubble; by default goes on when the reader closes it.</summary>
public sealed class ShowDialogCommand : ICommand
{
    private readonly string _localizationKey;
    /// <summary>
    /// Bubble and curtains are fetched in Execute, so they need not exist when the command is
    /// built.
    /// </summary>
    private readonly Func<TutorialDialog?> _dialog;
    private readonly Func<TutorialUIBlocker?> _blocker;
    private float _yOffset;
    private bool _waitForClose = true;
    private bool _hideFadeout;
    private bool _hideBlocker;
    private readonly PendingCompletion _completion = new();

    public ShowDialogCommand(string localizationKey, Func<TutorialDialog?> dialog, Func<TutorialUIBlocker?> blocker)
    {
        _localizationKey = localizationKey;
        _dialog = dialog;
        _blocker = blocker;
    }

    public bool IsFadeoutHidden => _hideFadeout;

    public ShowDialogCommand NoWait()
    {
        _waitForClose = false;
        return this;
    }

    /// <summary>Kept for the script's wording; the bubble has no fade-out to hide.</summary>
    public ShowDialogCommand HideFadeout()
    {
        _hideFadeout = true;
        return this;
    }

    public ShowDialogCommand HideBlocker()
    {
        _hideBlocker = true;
        return this;
    }

    public ShowDialogCommand YOffset(float yOffset)
    {
        _yOffset = yOffset;
        return this;
    }

    public void Execute(Action onComplete)
    {
        _completion.Begin(onComplete);
        var dialog = _dialog();
        if (dialog != null)
        {
            if (_waitForClose)
            {
                // If the bubble closes after Cancel, Complete finds no stored action and does
                // nothing.
                dialog.AddSingleOnClose(_completion.Complete);
                dialog.SetDialogText(_localizationKey);
            }
            else
            {
                // Nothing listens for the close here; a later step can close the bubble, such as a
                // ShowArrowCommand given it through WithDialog.
                dialog.SetActiveManual(_localizationKey);
            }
            dialog.SetYOffset(_yOffset);
        }
        // Hidden before Complete, which may start a next step that shows the curtains again.
        if (_hideBlocker) _blocker()?.Hide();
        // Without a bubble there is nothing to wait for.
        if (!_waitForClose || dialog == null) _completion.Complete();
    }

    /// <summary>
    /// Drops the completion only; the bubble is left as it is.
    /// </summary>
    public void Cancel() => _completion.Forget();
}
