namespace Morvane.Engine;

/// <summary>Keeps the label on its object showing <see cref="term"/> in the current language.</summary>
public sealed class LocalizedText : Behaviour
{
    [SerializeField] string term_ = "";
    /// <summary>Put around the translated text (a colon, a unit).</summary>
    public string prefix = "";
    public string suffix = "";
    [NonSerializedCopy] Action? handler;

    public string term
    {
        get => term_;
        set { term_ = value ?? ""; Refresh(); }
    }

    /// <summary>Sets the term and relabels at once.</summary>
    public void SetTerm(string value) => term = value;

    protected internal override void OnEnable()
    {
        handler ??= Refresh;
        Localization.LanguageChanged += handler;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (handler != null) Localization.LanguageChanged -= handler;
    }

    public void Refresh()
    {
        if (term_.Length == 0 || !isActiveAndEnabled) return;
        var label = GetComponent<Text>();
        if (label == null) return;
        label.text = prefix + Localization.Get(term_) + suffix;
    }
}
