using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The dialogs on screen, newest on top: pop-ups, offers, the pause dialog and the ad overlays. A dialog joins
/// when it is shown and leaves when it is hidden (<see cref="ModalDialog"/> does both). Escape, which stands
/// for the platform's back as well, closes the top-most dialog and nothing else; an Escape that no dialog took
/// is left to the screen behind as <see cref="BackPressed"/>. While a pausing dialog is open the game's time
/// stands still, and the time scale it had comes back when the last one closes.
/// </summary>
public sealed class ModalStack : WorldSystem
{
    readonly List<ModalDialog> open = [];
    int tookBackFrame = -1;
    int ranFrame = -1;
    bool wasEditing;
    bool holding;
    float resumeScale = 1f;

    /// <summary>The stack of the current world.</summary>
    public static ModalStack Current => World.Current.GetOrAddSystem<ModalStack>();

    /// <summary>After the UI has handled the frame's pointer and keys, before any behaviour updates.</summary>
    public override int Order => -400;

    public int Count => open.Count;

    /// <summary>The dialog Escape would close, or null.</summary>
    public ModalDialog? Top => open.Count > 0 ? open[^1] : null;

    /// <summary>True while a pausing dialog is open: the game's time scale is held at 0.</summary>
    public bool IsPausing => holding;

    public bool Contains(GameObject dialog)
    {
        foreach (var d in open) if (d.gameObject == dialog) return true;
        return false;
    }

    /// <summary>
    /// This frame's Escape when no dialog took it and no text field ended an edit with it: the screen
    /// behind uses it for its own back (a page back, the pause dialog).
    /// </summary>
    public bool BackPressed => Input.GetKeyDown(KeyCode.Escape) && tookBackFrame != Time.frameCount && !EditingBlocksBack();

    /// <summary>Closes the top-most dialog (as its own close button would); false when none is open.</summary>
    public bool Back()
    {
        Prune();
        if (open.Count == 0) return false;
        var top = open[^1];
        top.Back();
        return true;
    }

    internal void Push(ModalDialog dialog)
    {
        open.Remove(dialog);
        open.Add(dialog);
        Refresh();
    }

    internal void Remove(ModalDialog dialog)
    {
        if (open.Remove(dialog)) Refresh();
    }

    internal void PausesChanged() => Refresh();

    public override void EarlyUpdate()
    {
        // Once a frame, even when a system added meanwhile re-sorted the list this runs from.
        if (ranFrame == Time.frameCount) return;
        ranFrame = Time.frameCount;
        Prune();
        bool blocked = EditingBlocksBack();
        wasEditing = Editing;
        if (!blocked && Input.GetKeyDown(KeyCode.Escape) && open.Count > 0)
        {
            tookBackFrame = Time.frameCount;
            open[^1].Back();
        }
        Refresh();
    }

    // Once more before the next frame takes its time step, so a time scale written during this frame (a slow
    // motion updated every frame) never moves the game behind a pausing dialog.
    public override void EndOfFrame()
    {
        Prune();
        Refresh();
    }

    // The key that ended an edit (Escape in a name field) belongs to the field, not to the dialog around it.
    bool EditingBlocksBack() => wasEditing || Editing;

    // Looked up, not created: a world without a UI has no field to type in.
    bool Editing => World.GetSystem<UiSystem>()?.isEditingText == true;

    void Prune()
    {
        for (int i = open.Count - 1; i >= 0; i--)
            if (!open[i].isActiveAndEnabled) open.RemoveAt(i);
    }

    // Time stands still exactly while a pausing dialog is open; anything that set a time scale meanwhile
    // (the bullet camera's slow motion) gets it back when the last one closes.
    void Refresh()
    {
        bool pause = false;
        foreach (var d in open) pause |= d.pauses;
        if (pause)
        {
            float now = Time.timeScale;
            if (!holding) resumeScale = now > 0f ? now : 1f;
            else if (now > 0f) resumeScale = now;
            holding = true;
            if (now != 0f) Time.timeScale = 0f;
        }
        else if (holding)
        {
            holding = false;
            // A scale written since the last hold (a flight that ended, a restart) is newer than the one
            // found when the dialog opened: restoring that one would bring back a slow motion that is over.
            float now = Time.timeScale;
            Time.timeScale = now > 0f ? now : resumeScale;
        }
    }
}

/// <summary>
/// Makes its object a dialog of the <see cref="ModalStack"/>: on the stack while shown, off it when hidden.
/// Escape runs <see cref="onBack"/>, which should do what the dialog's own close or cancel button does;
/// without one the dialog simply hides.
/// </summary>
public sealed class ModalDialog : Behaviour
{
    bool pausesValue;

    /// <summary>What Escape does while this dialog is on top; null hides it.</summary>
    public Action? onBack;

    /// <summary>The game's time stands still while this dialog is shown.</summary>
    public bool pauses
    {
        get => pausesValue;
        set
        {
            if (pausesValue == value) return;
            pausesValue = value;
            if (isActiveAndEnabled) ModalStack.Current.PausesChanged();
        }
    }

    /// <summary>Makes <paramref name="root"/> a dialog (or updates the one it is), whether shown or not.</summary>
    public static ModalDialog On(GameObject root, Action? onBack = null, bool pauses = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        var d = root.GetComponent<ModalDialog>() ?? root.AddComponent<ModalDialog>();
        d.onBack = onBack;
        d.pauses = pauses;
        return d;
    }

    /// <summary>Closes the dialog as Escape does.</summary>
    public void Back()
    {
        if (onBack != null) onBack();
        else gameObject.SetActive(false);
    }

    protected override void OnEnable() => ModalStack.Current.Push(this);

    protected override void OnDisable()
    {
        if (World.CurrentOrNull?.GetSystem<ModalStack>() is { } stack) stack.Remove(this);
    }
}
