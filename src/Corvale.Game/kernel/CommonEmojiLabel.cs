using System.Numerics;
using System.Text;

namespace Corvale.Game.Kernel;

/// <summary>
/// A text label with one inline sprite: the sprite is drawn where the text holds the marker "####", and the
/// marker itself prints as a gap wide enough for it.
/// </summary>
public sealed class CommonEmojiLabel : Behaviour
{
    private const string Marker = "####";

    // Two ideographic spaces and a blank: roughly the sprite's width in the label's font.
    private const string Gap = "\u3000\u3000 ";

    private static readonly List<Vector2> Corners = [];
    private static readonly List<int> Indices = [];

    public UiLabel? m_Content;
    public UiSprite? m_Currency;
    public Vector2 offsetPos = new(20, 4);

    protected override void Awake() => m_Content ??= GetComponent<UiLabel>();

    /// <summary>Shows <paramref name="content"/> with the sprite <paramref name="spriteName"/> at its last marker.</summary>
    public void Show(string content, string spriteName)
    {
        m_Content ??= GetComponent<UiLabel>();
        if (m_Content is null)
        {
            Log.Error($"CommonEmojiLabel on {Name} has no label");
            return;
        }

        var text = "[505050]" + content + "[-]";
        var printed = ReplaceMarkers(text, out var markerIndex);
        m_Content.Text = printed;
        if (markerIndex < 0)
        {
            SetSpriteVisible(false);
            return;
        }

        try
        {
            m_Content.GetGlyphCorners(Corners, Indices);
            var k = Indices.IndexOf(markerIndex);
            if (k < 0 || m_Currency is null)
            {
                // The gap was cut off by the label's size: a sprite there would float over other text.
                SetSpriteVisible(false);
                return;
            }

            // The gap's own left edge is where the character before it ends on the same line, and it is still
            // right when the gap begins a wrapped line.
            var topLeft = Corners[2 * k];
            var bottomRight = Corners[2 * k + 1];
            var local = new Vector2(topLeft.X, (topLeft.Y + bottomRight.Y) * 0.5f) + offsetPos;
            PlaceSprite(local);
            m_Currency.SpriteName = spriteName;
            SetSpriteVisible(true);
        }
        finally
        {
            Corners.Clear();
            Indices.Clear();
        }
    }

    // Every marker becomes the gap; the index returned is where the last gap starts in the result, which
    // shifts by one for each marker before it.
    private static string ReplaceMarkers(string text, out int lastIndex)
    {
        lastIndex = -1;
        var sb = new StringBuilder(text.Length);
        var pos = 0;
        int found;
        while ((found = text.IndexOf(Marker, pos, StringComparison.Ordinal)) >= 0)
        {
            sb.Append(text, pos, found - pos);
            lastIndex = sb.Length;
            sb.Append(Gap);
            pos = found + Marker.Length;
        }

        sb.Append(text, pos, text.Length - pos);
        return sb.ToString();
    }

    // The glyph corners are in the label's space; the sprite may sit anywhere in the hierarchy.
    private void PlaceSprite(Vector2 labelLocal)
    {
        var world = m_Content!.Transform.TransformPoint(new Vector3(labelLocal, 0));
        var parent = m_Currency!.Transform.Parent;
        var z = m_Currency.Transform.LocalPosition.Z;
        var p = parent is null ? world : parent.InverseTransformPoint(world);
        m_Currency.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    private void SetSpriteVisible(bool visible) => m_Currency?.SceneObject.SetActive(visible);
}
