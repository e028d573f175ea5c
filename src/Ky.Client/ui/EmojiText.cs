using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Resources;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// A label with emoji pictures and tappable links in its text. An emoji is a quad tag,
/// <c>&lt;quad name=smile_01 size=20 width=1.5/&gt;</c>: the layout keeps a place of that size (20 high, 30 wide)
/// and an image child of the label shows the sprite <c>smile_01</c> from the bundle "textures/smile01.u3d" over
/// it. A link is an anchor, <c>&lt;a href=p1&gt;Bob&lt;/a&gt;</c>: the label shows only its text, and a tap on it
/// calls <see cref="onClick"/> with the target (<c>p1</c>). Images are kept in a pool and reused by later texts.
/// Main thread only.
/// </summary>
[LuaBind]
public partial class EmojiText : Text, IPointerClickHandler
{
    // Every emoji of a text that ends with an emoji tag is moved this far right.
    const float EndSpriteShift = 30f;

    static readonly StringBuilder s_textBuilder = new();

    /// <summary>Called with the link's target (after <see cref="mTarget"/> when that is set) when a link is tapped.</summary>
    public LuaFunction? onClick;

    /// <summary>Added to the x of every emoji image.</summary>
    public int emojiOffsetX;

    /// <summary>Added to the y of every emoji image.</summary>
    public int emojiOffsetY;

    /// <summary>The Lua object handed to <see cref="onClick"/> as its first argument; none for a plain function.</summary>
    public LuaTable? mTarget;

    [SerializeField] string m_srcText = string.Empty;

    readonly List<HrefInfo> m_hrefInfos = [];
    readonly List<Image> m_imagePool = [];
    readonly List<Vector3> m_vertexPositions = [];
    List<SpriteTagInfo> m_listTagInfo = [];
    string m_outputText = string.Empty;
    bool m_spriteIsEnd;
    bool m_isImageDirty;
    bool m_readingMarkup;

    /// <summary>The text as the label shows it (links reduced to their text); setting takes markup with emoji and link tags.</summary>
    /// <exception cref="FormatException">Set: an emoji tag's size or width is not a number (such as "50%").</exception>
    public new string text
    {
        get
        {
            ThrowIfDestroyed();
            return m_outputText;
        }
        set
        {
            ThrowIfDestroyed();
            value ??= string.Empty;
            if (value == m_srcText)
                return;
            m_srcText = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The links of the current text, in text order.</summary>
    [LuaHide]
    public IReadOnlyList<HrefInfo> HrefInfos => m_hrefInfos;

    /// <summary>The emojis of the current text, in text order.</summary>
    [LuaHide]
    public IReadOnlyList<SpriteTagInfo> SpriteTags => m_listTagInfo;

    /// <summary>The emoji images, in emoji order; surplus ones are hidden.</summary>
    [LuaHide]
    public IReadOnlyList<Image> Images => m_imagePool;

    /// <summary>
    /// The positions of the last layout, four per character of the output text (top-left, top-right, bottom-right,
    /// bottom-left), in the label's local space: the numbering of <see cref="HrefInfo.startIndex"/>.
    /// </summary>
    [LuaHide]
    public IReadOnlyList<Vector3> VertexPositions => m_vertexPositions;

    /// <summary>Sets <see cref="emojiOffsetX"/> and <see cref="emojiOffsetY"/>; the images move when the label is laid out next.</summary>
    public void SetEmojiImageOffset(int x, int y)
    {
        emojiOffsetX = x;
        emojiOffsetY = y;
        SetVerticesDirty();
    }

    /// <summary>Sets the function that a tapped link calls, and the Lua object it gets first (none: only the target).</summary>
    public void RegisterLua(LuaTable? target, LuaFunction? fnClick)
    {
        mTarget = target;
        onClick = fnClick;
    }

    /// <summary>Reads the text's emoji tags again and lays the label out in the next pass.</summary>
    /// <exception cref="FormatException">An emoji tag's size or width is not a number; the emoji list is then empty.</exception>
    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        // Handing the label its new text marks it dirty again, which must not read the markup a second time.
        if (m_readingMarkup)
            return;
        m_readingMarkup = true;
        try
        {
            m_outputText = GetOutputText(m_srcText);
            base.text = m_outputText;
            m_listTagInfo = [];
            m_spriteIsEnd = m_outputText.EndsWith("/>", StringComparison.Ordinal);
            foreach (Match match in SpriteTagPattern().Matches(m_outputText))
            {
                var size = ReadNumber(match, 2);
                var width = ReadNumber(match, 3);
                m_listTagInfo.Add(new SpriteTagInfo
                {
                    name = match.Groups[1].Value,
                    index = match.Index,
                    Length = match.Length,
                    size = new Vector2(size * width, size),
                });
            }
        }
        finally
        {
            m_readingMarkup = false;
        }
    }

    /// <summary>Opens the first link whose box holds the tap: calls <see cref="onClick"/> with its target.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (onClick is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, null, out var local))
            return;
        foreach (var link in m_hrefInfos)
        {
            foreach (var box in link.boxes)
            {
                if (!box.Contains(local))
                    continue;
                if (mTarget is not null)
                    onClick.Call(mTarget, link.name);
                else
                    onClick.Call(link.name);
                return;
            }
        }
    }

    /// <summary>The text with every link tag replaced by its bare text; fills <see cref="HrefInfos"/> with the links' vertex ranges.</summary>
    internal string GetOutputText(string? src)
    {
        m_hrefInfos.Clear();
        s_textBuilder.Clear();
        if (string.IsNullOrEmpty(src))
            return string.Empty;
        var last = 0;
        foreach (Match match in HrefPattern().Matches(src))
        {
            s_textBuilder.Append(src, last, match.Index - last);
            var linkText = match.Groups[2];
            m_hrefInfos.Add(new HrefInfo
            {
                startIndex = s_textBuilder.Length * 4,
                endIndex = ((s_textBuilder.Length + linkText.Length) * 4) - 1,
                name = match.Groups[1].Value,
            });
            s_textBuilder.Append(linkText.ValueSpan);
            last = match.Index + match.Length;
        }
        s_textBuilder.Append(src, last, src.Length - last);
        return s_textBuilder.ToString();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetVerticesDirty();
    }

    protected override void Update()
    {
        if (!m_isImageDirty)
            return;
        m_isImageDirty = false;
        UpdateImages();
    }

    protected override void OnDestroy()
    {
        onClick = null;
        mTarget = null;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        m_vertexPositions.Clear();
        if (!IsAlive(font))
            return;
        // The label's own mesh is what it draws; the layout behind it numbers four vertices per character, which
        // the emoji and link geometry is read from.
        var verts = cachedTextGenerator.verts;
        var kept = Math.Max(0, verts.Count - 4);
        for (var i = 0; i < kept; i++)
            m_vertexPositions.Add(verts[i].position);
        PlaceEmojis();
        PlaceLinkBoxes();
        m_isImageDirty = true;
    }

    void PlaceEmojis()
    {
        var rect = rectTransform;
        var centreShift = Vector2.Scale(rect.rect.size, rect.pivot - new Vector2(0.5f, 0.5f));
        var offset = new Vector2(emojiOffsetX + (m_spriteIsEnd ? EndSpriteShift : 0f), emojiOffsetY);
        var count = m_vertexPositions.Count;
        foreach (var tag in m_listTagInfo)
        {
            if (count == 0)
                continue;
            var corner = m_vertexPositions[Math.Clamp((tag.index * 4) + 3, 0, count - 1)];
            tag.position = new Vector2(corner.x, corner.y) + (tag.size * 0.5f) + centreShift + offset;
        }
    }

    void PlaceLinkBoxes()
    {
        var count = m_vertexPositions.Count;
        foreach (var link in m_hrefInfos)
        {
            link.boxes.Clear();
            if (link.startIndex >= count)
                continue;
            var first = m_vertexPositions[link.startIndex];
            var (min, max) = (new Vector2(first.x, first.y), new Vector2(first.x, first.y));
            for (var i = link.startIndex + 1; i < link.endIndex && i < count; i++)
            {
                var p = m_vertexPositions[i];
                if (p.x < min.x)
                {
                    // Left of where the box started: the link went on on the next line.
                    link.boxes.Add(Rect.MinMaxRect(min.x, min.y, max.x, max.y));
                    (min, max) = (new Vector2(p.x, p.y), new Vector2(p.x, p.y));
                    continue;
                }
                min = Vector2.Min(min, new Vector2(p.x, p.y));
                max = Vector2.Max(max, new Vector2(p.x, p.y));
            }
            link.boxes.Add(Rect.MinMaxRect(min.x, min.y, max.x, max.y));
        }
    }

    void UpdateImages()
    {
        m_imagePool.RemoveAll(image => !IsAlive(image));
        if (m_imagePool.Count == 0)
            m_imagePool.AddRange(GetComponentsInChildren<Image>(includeInactive: true));
        while (m_imagePool.Count < m_listTagInfo.Count)
            m_imagePool.Add(NewImage());
        for (var i = 0; i < m_listTagInfo.Count; i++)
            ShowEmoji(m_imagePool[i], m_listTagInfo[i]);
        for (var i = m_listTagInfo.Count; i < m_imagePool.Count; i++)
        {
            m_imagePool[i].sprite = null;
            m_imagePool[i].gameObject.SetActive(false);
        }
    }

    void ShowEmoji(Image image, SpriteTagInfo tag)
    {
        // An image that shows this sprite already only moves: asking the facade again would count one more use of its bundle.
        if (image.sprite is { } shown && IsAlive(shown) && shown.name == tag.name)
        {
            Place(image, tag, shown);
            return;
        }
        var tags = m_listTagInfo;
        GetSpriteByName(tag.name, sprite =>
        {
            // A later text may have given the image to another emoji while this sprite was on its way.
            if (IsAlive(image) && ReferenceEquals(tags, m_listTagInfo))
                Place(image, tag, sprite);
        });
    }

    static void Place(Image image, SpriteTagInfo tag, Sprite? sprite)
    {
        image.sprite = sprite;
        image.gameObject.SetActive(sprite is not null);
        var rect = image.rectTransform;
        rect.anchoredPosition = tag.position;
        rect.sizeDelta = tag.size;
    }

    Image NewImage()
    {
        var go = new GameObject("emoji", typeof(RectTransform)) { layer = gameObject.layer };
        var rect = (RectTransform)go.transform;
        rect.SetParent(transform, worldPositionStays: false);
        rect.localPosition = Vector3.zero;
        rect.localRotation = Quaternion.identity;
        rect.localScale = Vector3.one;
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Loads the sprite <paramref name="name"/> from "textures/" + the name without "_" + ".u3d"; an empty name loads nothing.</summary>
    static void GetSpriteByName(string name, Action<Sprite?> onFinish)
    {
        if (string.IsNullOrEmpty(name))
            return;
        var bundle = "textures/" + name.Replace("_", string.Empty, StringComparison.Ordinal) + ".u3d";
        ResourceManager.Instance.LoadAsset(bundle, name, typeof(Sprite), asset => onFinish(asset as Sprite), true);
    }

    static float ReadNumber(Match match, int group)
    {
        var value = match.Groups[group].Value;
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            throw new FormatException($"The emoji tag '{match.Value}' has '{value}' where a number belongs.");
        return number;
    }

    [GeneratedRegex(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?)/>", RegexOptions.Singleline)]
    private static partial Regex SpriteTagPattern();

    [GeneratedRegex(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline)]
    private static partial Regex HrefPattern();
}
