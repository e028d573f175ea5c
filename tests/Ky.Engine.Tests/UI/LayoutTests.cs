/*
 * Checks where layout groups and content size fitters put and size their children, and when they
 * run again. Tests usually build a group with NewGroup, add children with Child, run Host.Step to
 * let the pending layout happen, and read rectangles through Placed, relative to the group's
 * lower-left corner with y up. Expected numbers can therefore be worked out from group size,
 * padding, spacing and child preferences alone. The later tests change something after a first
 * step and check the next result, and two small elements at the end count or break layout passes.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class LayoutTests : UIFixture
{
    /// <summary>
    /// One buffer reused by Placed, so its contents last only until the next GetWorldCorners call.
    /// </summary>
    static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>A child's rectangle relative to the lower-left corner of the group, y up (the canvas has scale 1).</summary>
    static Rect Placed(RectTransform child, RectTransform group)
    {
        group.GetWorldCorners(s_corners);
        // The corner is copied out before the second call overwrites the buffer. Index 0 is the
        // lower-left corner and index 2 the upper-right.
        var origin = s_corners[0];
        child.GetWorldCorners(s_corners);
        return Rect.MinMaxRect(s_corners[0].x - origin.x, s_corners[0].y - origin.y, s_corners[2].x - origin.x, s_corners[2].y - origin.y);
    }

    /// <summary>
    /// A preference of -1 means none is given, so the element adds nothing to the group's preferred
    /// size. A size equal to default is replaced by 100 × 100, which means a child of size zero
    /// cannot be requested here.
    /// </summary>
    static RectTransform Child(string name, Component group, float preferredWidth = -1, float preferredHeight = -1, Vector2 size = default)
    {
        var child = NewRect(name, group, Vector2.zero, size == default ? new Vector2(100, 100) : size);
        var element = child.gameObject.AddComponent<LayoutElement>();
        element.preferredWidth = preferredWidth;
        element.preferredHeight = preferredHeight;
        return child;
    }

    T NewGroup<T>(Vector2 size, RectOffset padding, float spacing) where T : HorizontalOrVerticalLayoutGroup
    {
        var canvas = NewCanvas();
        // The offset (40, 30) keeps the group away from the canvas origin, so a result that forgot
        // to subtract the group's corner would be wrong.
        var group = NewRect("group", canvas, new Vector2(40, 30), size).gameObject.AddComponent<T>();
        group.padding = padding;
        group.spacing = spacing;
        return group;
    }

    /// <summary>
    /// Padding is left 10, right 20, top 5, bottom 15. Children are 300 - 30 = 270 wide; the first
    /// has its bottom at 200 - 5 - 30 = 165 and the second at 165 - 4 - 50 = 111.
    /// </summary>
    [Fact]
    public void AVerticalGroupStacksChildrenInsideItsPaddingAndSpacing()
    {
        var group = NewGroup<VerticalLayoutGroup>(new Vector2(300, 200), new RectOffset(10, 20, 5, 15), 4);
        group.childForceExpandHeight = false;
        var a = Child("a", group, preferredHeight: 30);
        var b = Child("b", group, preferredHeight: 50);

        Host.Step();

        AssertRect(new Rect(10, 165, 270, 30), Placed(a, group.rectTransform));
        AssertRect(new Rect(10, 111, 270, 50), Placed(b, group.rectTransform));
        // Padding 20, spacing 4 and children of 30 + 50 make 104. The children state no preferred
        // width, so only the horizontal padding of 30 remains in the other direction.
        Assert.Equal(104f, group.preferredHeight);
        Assert.Equal(30f, group.preferredWidth);
    }

    /// <summary>
    /// The stack needs 104 of 200 units, leaving 96. Centred, it drops by 48 from 165 to 117, and
    /// at the bottom by 96 to 69. With forced expansion nothing is left to align vertically: the
    /// first child grows by 48 and its bottom is again 117. Horizontally, 270 - 100 = 170 is free,
    /// giving x = 10, 95 or 180.
    /// </summary>
    public static TheoryData<TextAnchor, bool, float, float> Alignments => new()
    {
        // alignment, force expand heights -> x of the 100-wide children, y (bottom) of the first child
        { TextAnchor.UpperLeft, false, 10, 165 },
        { TextAnchor.MiddleCenter, false, 95, 117 },
        { TextAnchor.LowerRight, false, 180, 69 },
        { TextAnchor.LowerRight, true, 180, 117 },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void ChildAlignmentPlacesWhatDoesNotFill(TextAnchor alignment, bool forceExpandHeight, float x, float firstBottom)
    {
        var group = NewGroup<VerticalLayoutGroup>(new Vector2(300, 200), new RectOffset(10, 20, 5, 15), 4);
        // Children keep their own width of 100, otherwise they would fill the row and alignment
        // would have no horizontal effect. Height stays controlled, so their own 10 is replaced.
        group.childControlWidth = false;
        group.childForceExpandHeight = forceExpandHeight;
        group.childAlignment = alignment;
        var a = Child("a", group, preferredHeight: 30, size: new Vector2(100, 10));
        var b = Child("b", group, preferredHeight: 50, size: new Vector2(100, 10));

        Host.Step();

        var first = Placed(a, group.rectTransform);
        Assert.Equal(x, first.x, 3);
        Assert.Equal(100f, first.width, 3);
        Assert.Equal(firstBottom, first.y, 3);
        Assert.Equal(x, Placed(b, group.rectTransform).x, 3);
    }

    /// <summary>
    /// Forced height expansion is left on here. The 96 spare units are split equally, not in
    /// proportion, so 30 and 50 become 78 and 98, and the second child ends on the bottom padding
    /// at 15.
    /// </summary>
    [Fact]
    public void ForceExpandSharesTheRoomLeftOver()
    {
        var group = NewGroup<VerticalLayoutGroup>(new Vector2(300, 200), new RectOffset(10, 20, 5, 15), 4);
        var a = Child("a", group, preferredHeight: 30);
        var b = Child("b", group, preferredHeight: 50);

        Host.Step();

        AssertRect(new Rect(10, 117, 270, 78), Placed(a, group.rectTransform));
        AssertRect(new Rect(10, 15, 270, 98), Placed(b, group.rectTransform));
    }

    /// <summary>
    /// After padding and two gaps 400 - 20 - 10 = 370 units remain. The first two children take
    /// their preferred 50 and 60, and the flexible one gets the other 260 instead of its preferred
    /// 70.
    /// </summary>
    [Fact]
    public void AHorizontalGroupGivesExtraWidthToFlexibleChildren()
    {
        var group = NewGroup<HorizontalLayoutGroup>(new Vector2(400, 100), new RectOffset(10, 10, 10, 10), 5);
        group.childForceExpandWidth = false;
        var a = Child("a", group, preferredWidth: 50);
        var b = Child("b", group, preferredWidth: 60);
        var c = Child("c", group, preferredWidth: 70);
        c.GetComponent<LayoutElement>()!.flexibleWidth = 1;

        Host.Step();

        AssertRect(new Rect(10, 10, 50, 80), Placed(a, group.rectTransform));
        AssertRect(new Rect(65, 10, 60, 80), Placed(b, group.rectTransform));
        AssertRect(new Rect(130, 10, 260, 80), Placed(c, group.rectTransform));
    }

    /// <summary>
    /// The minimums add up to 40 and the preferred widths to 100. A width of 70 lies halfway, so
    /// both children get 20 + 0.5 × 30 = 35.
    /// </summary>
    [Fact]
    public void ChildrenShrinkFromPreferredTowardMinimumWhenRoomIsShort()
    {
        var group = NewGroup<HorizontalLayoutGroup>(new Vector2(70, 100), new RectOffset(), 0);
        var a = Child("a", group, preferredWidth: 50);
        var b = Child("b", group, preferredWidth: 50);
        a.GetComponent<LayoutElement>()!.minWidth = 20;
        b.GetComponent<LayoutElement>()!.minWidth = 20;

        Host.Step();

        AssertRect(new Rect(0, 0, 35, 100), Placed(a, group.rectTransform));
        AssertRect(new Rect(35, 0, 35, 100), Placed(b, group.rectTransform));
    }

    [Fact]
    public void IgnoredAndInactiveChildrenAreLeftOut()
    {
        var group = NewGroup<HorizontalLayoutGroup>(new Vector2(300, 100), new RectOffset(), 0);
        group.childForceExpandWidth = false;
        var a = Child("a", group, preferredWidth: 50);
        var ignored = Child("ignored", group, preferredWidth: 50);
        ignored.GetComponent<LayoutElement>()!.ignoreLayout = true;
        ignored.anchoredPosition = new Vector2(123, 45);
        var hidden = Child("hidden", group, preferredWidth: 50);
        hidden.gameObject.SetActive(false);
        var b = Child("b", group, preferredWidth: 50);

        Host.Step();

        Assert.Equal(0f, Placed(a, group.rectTransform).x);
        // If the ignored or the hidden child took a slot, this one would start at 100 or later.
        Assert.Equal(50f, Placed(b, group.rectTransform).x);
        Assert.Equal(new Vector2(123, 45), ignored.anchoredPosition);
    }

    [Fact]
    public void AnImageAsksForItsSpriteSize()
    {
        var group = NewGroup<HorizontalLayoutGroup>(new Vector2(300, 100), new RectOffset(), 0);
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        var image = NewGraphic<Image>("icon", group, Vector2.zero, new Vector2(10, 10));
        image.sprite = NewSprite(new Rect(0, 0, 64, 32));

        Host.Step();

        // The image's own 10 × 10 is replaced by the sprite's 64 × 32. It sits at the top left, so
        // its bottom is 100 - 32 = 68.
        AssertRect(new Rect(0, 68, 64, 32), Placed(image.rectTransform, group.rectTransform));
    }

    /// <summary>
    /// The height is 20 of padding plus the children and 5 between neighbours: 40 + 5 + 40 gives
    /// 105, a third child of 60 gives 170, hiding one takes 45 away for 125, and destroying the 60
    /// leaves 60.
    /// </summary>
    [Fact]
    public void AContentSizeFitterFollowsTheGroupAsChildrenComeAndGo()
    {
        var canvas = NewCanvas();
        var content = NewRect("content", canvas, new Vector2(0, 720), new Vector2(300, 0));
        // With the pivot at the top, the content keeps its upper edge at 720 and grows downwards.
        content.pivot = new Vector2(0, 1);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(0, 0, 10, 10);
        group.spacing = 5;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Child("a", content, preferredHeight: 40);
        var b = Child("b", content, preferredHeight: 40);

        Host.Step();
        Assert.Equal(105f, content.rect.height);

        var c = Child("c", content, preferredHeight: 60);
        Host.Step();
        Assert.Equal(170f, content.rect.height);
        AssertRect(new Rect(0, 10, 300, 60), Placed(c, content));

        b.gameObject.SetActive(false);
        Host.Step();
        Assert.Equal(125f, content.rect.height);

        Object.Destroy(c.gameObject);
        // Two steps follow the destruction, so the test does not depend on the group shrinking in
        // the very same step.
        Host.Step();
        Host.Step();
        Assert.Equal(60f, content.rect.height);

        c = Child("d", content, preferredHeight: 20);
        // The preference changes between creation and the first layout, and the layout must use
        // the latest value: 20 + 40 + 5 + 80 = 145.
        c.GetComponent<LayoutElement>()!.preferredHeight = 80;
        Host.Step();
        Assert.Equal(145f, content.rect.height);
    }

    /// <summary>
    /// No group is involved: the fitter reads the LayoutElement on its own object. Switching the
    /// mode alone has to trigger a new layout, and only the width changes, from 30 to 80.
    /// </summary>
    [Fact]
    public void AFitterSizesToTheMinimumOrPreferredSizeOfItsOwnObject()
    {
        var canvas = NewCanvas();
        var box = NewRect("box", canvas, Vector2.zero, new Vector2(10, 10));
        var element = box.gameObject.AddComponent<LayoutElement>();
        element.minWidth = 30;
        element.preferredWidth = 80;
        element.preferredHeight = 25;
        var fitter = box.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.MinSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        Host.Step();
        Assert.Equal(new Vector2(30, 25), box.rect.size);

        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        Host.Step();
        Assert.Equal(new Vector2(80, 25), box.rect.size);
    }

    [Fact]
    public void AGroupLaysOutAgainWhenItsRectangleChangesOrAChildIsMoved()
    {
        var group = NewGroup<VerticalLayoutGroup>(new Vector2(300, 200), new RectOffset(), 0);
        var a = Child("a", group, preferredHeight: 30);
        Host.Step();
        Assert.Equal(300f, a.rect.width);

        group.rectTransform.sizeDelta = new Vector2(500, 200);
        Host.Step();
        Assert.Equal(500f, a.rect.width);

        // A driven child cannot keep values set by hand. Moving and resizing it marks the group,
        // which puts it back to the full 500 × 200, the height coming from forced expansion.
        a.anchoredPosition += new Vector2(70, 0);
        a.sizeDelta = new Vector2(5, 5);
        Host.Step();
        AssertRect(new Rect(0, 0, 500, 200), Placed(a, group.rectTransform));
    }

    /// <summary>
    /// The children state no preferences, so forced expansion gives each 50 of the 100 units.
    /// Changing the sibling order has to mark the group, as no size has changed.
    /// </summary>
    [Fact]
    public void ChildrenReorderedAreLaidOutInTheirNewOrder()
    {
        var group = NewGroup<HorizontalLayoutGroup>(new Vector2(100, 100), new RectOffset(), 0);
        var a = Child("a", group);
        var b = Child("b", group);
        Host.Step();
        Assert.Equal(0f, Placed(a, group.rectTransform).x);

        a.SetAsLastSibling();
        Host.Step();

        Assert.Equal(0f, Placed(b, group.rectTransform).x);
        Assert.Equal(50f, Placed(a, group.rectTransform).x);
    }

    /// <summary>
    /// Sizes are gathered from the inside out: the row is 5 + 40 + 5 = 50 high, so it starts at 400
    /// - 50 = 350 and the footer at 350 - 10 - 20 = 320.
    /// </summary>
    [Fact]
    public void NestedGroupsSizeInnerGroupsByTheirContent()
    {
        var outer = NewGroup<VerticalLayoutGroup>(new Vector2(300, 400), new RectOffset(), 10);
        outer.childForceExpandHeight = false;
        var row = NewRect("row", outer, Vector2.zero, new Vector2(10, 10));
        var rowGroup = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        rowGroup.padding = new RectOffset(0, 0, 5, 5);
        rowGroup.childForceExpandHeight = false;
        var icon = Child("icon", row, preferredWidth: 40, preferredHeight: 40);
        var footer = Child("footer", outer, preferredHeight: 20);

        Host.Step();

        AssertRect(new Rect(0, 350, 300, 50), Placed(row, outer.rectTransform));
        AssertRect(new Rect(0, 320, 300, 20), Placed(footer, outer.rectTransform));
        AssertRect(new Rect(0, 5, 300, 40), Placed(icon, row));

        // The change is two levels below the outer group, yet it must reach it: the row becomes 80
        // high and pushes the footer down by 30 to 290.
        icon.GetComponent<LayoutElement>()!.preferredHeight = 70;
        Host.Step();

        AssertRect(new Rect(0, 320, 300, 80), Placed(row, outer.rectTransform));
        AssertRect(new Rect(0, 290, 300, 20), Placed(footer, outer.rectTransform));
    }

    [Fact]
    public void OnlyTheLayoutThatChangedRunsAgain()
    {
        var canvas = NewCanvas();
        var left = NewRect("left", canvas, Vector2.zero, new Vector2(100, 100)).gameObject.AddComponent<VerticalLayoutGroup>();
        var right = NewRect("right", canvas, new Vector2(200, 0), new Vector2(100, 100)).gameObject.AddComponent<VerticalLayoutGroup>();
        var leftCounter = NewRect("l", left, Vector2.zero, Vector2.one).gameObject.AddComponent<CountingElement>();
        var rightCounter = NewRect("r", right, Vector2.zero, Vector2.one).gameObject.AddComponent<CountingElement>();
        Host.Step();
        // Adding several components before the first step still leads to one calculation per
        // group.
        Assert.Equal(1, leftCounter.Calculations);
        Assert.Equal(1, rightCounter.Calculations);

        Host.Step(3);
        Assert.Equal(1, leftCounter.Calculations);

        // With one child, spacing moves nothing, but setting it marks the left group. The right
        // one keeps its count, so marking must not spread to neighbours under the same canvas.
        left.spacing = 3;
        Host.Step();

        Assert.Equal(2, leftCounter.Calculations);
        Assert.Equal(1, rightCounter.Calculations);
    }

    /// <summary>
    /// No step is run, so the size can only come from the call itself. The child fills 300 × 200
    /// because its preferred 30 is expanded.
    /// </summary>
    [Fact]
    public void ForceRebuildLayoutImmediateLaysOutAtOnce()
    {
        var group = NewGroup<VerticalLayoutGroup>(new Vector2(300, 200), new RectOffset(), 0);
        var a = Child("a", group, preferredHeight: 30);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group.rectTransform);

        Assert.Equal(new Vector2(300, 200), a.rect.size);
    }

    [Fact]
    public void AFailingLayoutElementIsLoggedAndTheOthersAreLaidOut()
    {
        var group = NewGroup<VerticalLayoutGroup>(new Vector2(300, 200), new RectOffset(), 0);
        // The failing child comes before the good one, so an exception that stopped the pass would
        // leave the good child at its initial width of 100.
        NewRect("bad", group, Vector2.zero, Vector2.one).gameObject.AddComponent<ThrowingElement>();
        var good = Child("good", group);

        Host.Step();

        Assert.Equal(300f, good.rect.width);
        Assert.Contains(Logged, line => line.Contains("layout trouble"));
    }

    /// <summary>
    /// Counts horizontal calculations only, which stands for one per layout run. Flexible sizes of
    /// -1 mean not specified.
    /// </summary>
    sealed class CountingElement : Behaviour, ILayoutElement
    {
        public int Calculations;

        public float minWidth => 0;
        public float preferredWidth => 10;
        public float flexibleWidth => -1;
        public float minHeight => 0;
        public float preferredHeight => 10;
        public float flexibleHeight => -1;
        public int layoutPriority => 0;

        public void CalculateLayoutInputHorizontal() => Calculations++;

        public void CalculateLayoutInputVertical()
        {
        }
    }

    sealed class ThrowingElement : Behaviour, ILayoutElement
    {
        public float minWidth => 0;
        public float preferredWidth => 0;
        public float flexibleWidth => -1;
        public float minHeight => 0;
        public float preferredHeight => 0;
        public float flexibleHeight => -1;
        public int layoutPriority => 0;

        /// <summary>
        /// Thrown in the horizontal calculation, before widths have been handed out; the message is
        /// what the test looks for in the log.
        /// </summary>
        public void CalculateLayoutInputHorizontal() => throw new InvalidOperationException("layout trouble");

        public void CalculateLayoutInputVertical()
        {
        }
    }
}
