/*
 * Opens each settings dropdown and checks that its list covers the labels beneath it. The list
 * must be fully opaque, and wherever a drawn label's visible centre falls inside the list's box,
 * the topmost thing drawn there must belong to the list.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class DropdownCoverTests
{
    [Theory]
    [InlineData("LanguageDropDown")]
    [InlineData("CrosshairColourDropDown")]
    [InlineData("FrameCapDropDown")]
    public void An_open_list_hides_what_lies_under_it(string dropdown)
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        m.Click("SettingsBtn");
        m.Obj(dropdown).Get<Dropdown>()!.Show();
        m.Frames(1);
        var list = m.Host.Objects.FindByName(Dropdown.ListName)!.Child("List")!;
        Assert.Equal(255, list.Get<Image>()!.Colour.A);
        var box = list.Rect!.WorldRect;
        var labels = new List<TextLabel>();
        m.Host.Objects.FindAll(labels);
        foreach (var label in labels)
        {
            // Labels inside a DropdownItem belong to the open list itself, so they are left out.
            if (!m.Host.Interface.IsDrawn(label) || label.Owner.GetInParent<DropdownItem>() != null) continue;
            var c = m.Host.Interface.VisibleRect(label.Owner)!.Value.Center;
            if (!box.Contains(c)) continue;
            var top = m.Host.Interface.DrawnAt(c);
            bool inList = false;
            // Climbs the parents, since the topmost object may be a row nested in the list.
            for (var o = top; o != null; o = o.Parent) if (o == list) inList = true;
            Assert.True(inList, $"{label.Owner.Name} \"{label.Text}\" shows over the list");
        }
    }
}
