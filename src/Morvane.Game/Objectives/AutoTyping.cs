using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Types a label's text letter by letter each time the label is shown: the text it holds is kept, the label
/// is cleared, and after a second the letters come one at a time with the typing sound.
/// </summary>
public sealed class AutoTyping : Behaviour
{
    public Text? text;
    /// <summary>The text being typed.</summary>
    public string MyString = "";
    /// <summary>Seconds per letter.</summary>
    public float typingSpeed = 0.035f;
    /// <summary>Seconds before the first letter.</summary>
    public float startDelay = 1f;
    public AudioSource? sound;

    Coroutine? typing;
    int baseSize;

    /// <summary>The typed text at the player's chosen size (the comfort text size), from its designed size.</summary>
    void Scale()
    {
        if (text == null) return;
        if (baseSize == 0) baseSize = text.fontSize;
        text.fontSize = Math.Max(8, (int)MathF.Round(baseSize * Comfort.TextScale));
    }

    public bool IsTyping => typing is { isRunning: true };

    protected override void OnEnable()
    {
        text ??= GetComponent<Text>();
        sound ??= GetComponent<AudioSource>();
        if (text == null) return;
        Scale();
        MyString = text.text;
        text.text = "";
        typing = StartCoroutine(AutoType(typingSpeed));
    }

    /// <summary>Types <paramref name="message"/> from the start, also when the label is already shown.</summary>
    public void Type(string message)
    {
        text ??= GetComponent<Text>();
        if (text == null) return;
        if (!isActiveAndEnabled)
        {
            text.text = message ?? "";
            return;
        }
        Scale();
        if (typing != null) StopCoroutine(typing);
        MyString = message ?? "";
        text.text = "";
        typing = StartCoroutine(AutoType(typingSpeed));
    }

    /// <summary>Shows the whole text at once (a tap on the dialog).</summary>
    public void Finish()
    {
        if (typing != null) StopCoroutine(typing);
        typing = null;
        if (text != null) text.text = MyString;
        if (sound != null) sound.Stop();
    }

    IEnumerator AutoType(float speed)
    {
        if (startDelay > 0f) yield return new WaitForSeconds(startDelay);
        if (sound != null && sound.clip != null) sound.Play();
        var wait = new WaitForSeconds(Math.Max(0f, speed));
        for (int i = 0; i < MyString.Length; i++)
        {
            if (text != null) text.text += MyString[i];
            if (speed > 0f) yield return wait;
        }
        if (sound != null) sound.Stop();
        typing = null;
    }
}
