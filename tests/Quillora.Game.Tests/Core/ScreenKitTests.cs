/*
 * Exercises the helpers that open popups, copy templates and search an object's parts, against a
 * level opened without its tutorial. The open level supplies the canvas that popups are placed on.
 * One test asks for components the coin template lacks and compares the scene before and after;
 * the other opens the real menu and looks for its hidden parts.
 */
using Quillora.Game.Core;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Layouts;

namespace Quillora.Game.Tests.Core;

/// <summary>The helpers screens and popups share: typed copies of templates and finding their parts.</summary>
public sealed class ScreenKitTests : IDisposable
{
    private readonly LevelFixture level = new();

    public ScreenKitTests() => level.WithoutTutorial().OpenLevel();

    public void Dispose() => level.Dispose();

    [Fact]
    public void A_template_without_the_expected_component_fails_naming_both_and_leaves_nothing_behind()
    {
        var canvas = level.Find(Popups.CanvasName);
        // ToList takes a copy, so the later comparison is with the children as they were before
        // the two failing calls.
        var before = canvas.Children.ToList();
        var roots = level.World.Roots.ToList();

        var popup = Assert.Throws<InvalidOperationException>(() => Popups.Open<MenuScript>(level.World, "Prefabs/Coin"));
        var copy = Assert.Throws<InvalidOperationException>(() => LayoutLibrary.Current.LoadTemplate("Prefabs/Coin").Instantiate<WordCell>(level.World, canvas));

        Assert.Equal("template 'Prefabs/Coin' has no MenuScript on its root object", popup.Message);
        Assert.Equal("template 'Prefabs/Coin' has no WordCell on its root object", copy.Message);
        // Destroyed objects are filtered out, so a rejected copy may still be listed as long as it
        // has been destroyed.
        Assert.Equal(before, canvas.Children.Where(c => !c.IsDestroyed));
        Assert.Equal(roots, level.World.Roots.Where(r => !r.IsDestroyed));
    }

    [Fact]
    public void A_popup_opened_typed_is_the_last_child_of_the_canvas_and_its_hidden_parts_are_found_by_name()
    {
        var menu = Popups.Open<MenuScript>(level.World, GameController.MenuTemplate);

        Assert.Same(level.Find(Popups.CanvasName).Children[^1], menu.GameObject);
        // The buttons start hidden; the world's look-up skips them, a search of the popup does not.
        Assert.Null(level.World.Find("UnlikeButton"));
        // Being the same object as the menu's own field proves that the search reached the hidden
        // button itself.
        Assert.Same(menu.unlikeObj, menu.GameObject.FindDescendant("UnlikeButton"));
        // Searching inside ThanksPanel first ties the common name Text to that panel's label.
        Assert.Same(menu.thanksForFeedBackText.GameObject, menu.GameObject.FindDescendant("ThanksPanel")!.FindDescendant("Text"));
        Assert.Null(menu.GameObject.FindDescendant("Nothing"));
    }
}
