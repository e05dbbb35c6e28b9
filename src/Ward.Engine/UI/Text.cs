using System.Numerics;

namespace Ward.Engine.UI;

/// <summary>A text label drawn in its rectangle. Lines break at "\n" only; the renderer clips nothing.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Letter height in canvas units.</summary>
    public float fontSize = 36f;

    public Alignment alignment = Alignment.MiddleCenter;
    public bool bold;

    /// <summary>Labels take no pointer hits unless asked to.</summary>
    public Text() => raycastTarget = false;

    /// <summary>Width of one character relative to the font size, for the size estimate.</summary>
    public const float CharacterWidth = 0.55f;

    /// <summary>Line height relative to the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>
    /// An estimate of the size the text needs in canvas units (average character width, line height), used
    /// by content-size fitters; the renderer measures exactly.
    /// </summary>
    public Vector2 PreferredSize
    {
        get
        {
            var s = text ?? "";
            int lines = 1, longest = 0, current = 0;
            foreach (var ch in s)
            {
                if (ch == '\n') { lines++; current = 0; continue; }
                current++;
                if (current > longest) longest = current;
            }
            return new Vector2(longest * fontSize * CharacterWidth * (bold ? 1.05f : 1f), lines * fontSize * LineHeight);
        }
    }
}
