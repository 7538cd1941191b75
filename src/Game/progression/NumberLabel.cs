using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;

namespace Deadstack.Game.Progression;

/// <summary>
/// A label refreshed every frame whose text is formatted only when the number it shows changes, so
/// panels kept current per frame do not build strings. Writes the label only when its text differs.
/// </summary>
public sealed class NumberLabel
{
    readonly string format;
    float shown = float.NaN;
    string written = "";

    public NumberLabel(string format) => this.format = format;

    /// <summary>The text for the value, formatted again only when the value changed.</summary>
    public string For(float value)
    {
        if (!value.Equals(shown))
        {
            shown = value;
            written = string.Format(format, value);
        }
        return written;
    }

    public void Show(Text? target, float value)
    {
        if (target is null) return;
        var s = For(value);
        if (!ReferenceEquals(target.text, s)) target.text = s;
    }

    public void Show(TextMesh? target, float value)
    {
        if (target is null) return;
        var s = For(value);
        if (!ReferenceEquals(target.text, s)) target.text = s;
    }
}
