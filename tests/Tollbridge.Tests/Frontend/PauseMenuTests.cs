/*
 * Checks which entries the pause menu offers and where they are drawn. Open decides the entries
 * from whether a restart is possible, and Count and EntryAt then read them back. The layout test
 * needs no open menu, because PanelRect and ItemRect are static and work from an entry count and a
 * screen size.
 */
using System.Collections.Generic;
using Tollbridge.Frontend;
using Tollbridge.Frontend.Overlays;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class PauseMenuTests
{
    [Theory]
    [InlineData(false, new[] { "Resume", "Quit" })]
    [InlineData(true, new[] { "Resume", "Restart level", "Quit" })]
    public void The_menu_offers_only_what_applies(bool canRestart, string[] expected)
    {
        var menu = new PauseMenu();

        menu.Open(canRestart);

        var entries = new List<string>();
        for (var i = 0; i < menu.Count; i++)
        {
            entries.Add(PauseMenu.Label(menu.EntryAt(i)));
        }

        Assert.Equal(expected, entries);
    }

    [Fact]
    public void Reopening_where_there_is_no_level_drops_the_restart_entry()
    {
        var menu = new PauseMenu();
        // Opens with three entries first, so that an entry left over from this opening would show
        // in the count after the second one.
        menu.Open(canRestart: true);
        menu.Close();

        menu.Open(canRestart: false);

        Assert.Equal(2, menu.Count);
        Assert.Equal(PauseChoice.Quit, menu.EntryAt(1));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_entry_sits_inside_the_panel_without_overlapping_the_next(int entries)
    {
        var panel = PauseMenu.PanelRect(entries, 1280, 720);
        for (var i = 0; i < entries; i++)
        {
            var item = PauseMenu.ItemRect(i, entries, 1280, 720);
            Assert.True(item.Y >= panel.Y && item.Y + item.Height <= panel.Y + panel.Height, $"entry {i} leaves the panel");
            if (i > 0)
            {
                var above = PauseMenu.ItemRect(i - 1, entries, 1280, 720);
                // The comparison is strict, so entries that merely touch fail too.
                Assert.True(above.Y + above.Height < item.Y, $"entry {i} overlaps the one above");
            }
        }
    }
}
