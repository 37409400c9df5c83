using Morvane.Engine;

namespace Morvane;

/// <summary>Why a hunt failed, for the missed-hunt panel to say.</summary>
public enum HuntFailure
{
    None = 0,
    /// <summary>A shot missed in a hunt where a miss ends it.</summary>
    Missed = 1,
    /// <summary>A hunted animal reached its escape point.</summary>
    Escaped = 2,
}

/// <summary>The missed-hunt panel's reason line: a miss or an escape, said in one sentence; empty for other failures.</summary>
public sealed class MissReasonLine : Behaviour
{
    public Text? text;

    protected override void OnEnable()
    {
        if (text == null) return;
        text.text = Reason(GameController.Instance.huntFailure);
    }

    public static string Reason(HuntFailure failure) => failure switch
    {
        HuntFailure.Missed => GuidanceStrings.Get(GuidanceStrings.ReasonMissed),
        HuntFailure.Escaped => GuidanceStrings.Get(GuidanceStrings.ReasonEscaped),
        _ => "",
    };

    /// <summary>Adds the line to a missed-hunt card, between its message and its buttons.</summary>
    public static Text Build(RectTransform card, float y)
    {
        var t = HudArt.Label(card, "Reason", "", 20, Art.ArtPalette.Amber, bold: true);
        t.rectTransform.Place(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(540f, 30f), new System.Numerics.Vector2(0f, y), new System.Numerics.Vector2(0.5f, 1f));
        t.gameObject.AddComponent<MissReasonLine>().text = t;
        return t;
    }
}
