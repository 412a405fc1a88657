/*
 * Feeds NameTable.Parse one row at a time, placed between a comment, a blank line and a good row,
 * and checks whether it becomes an entry or a report. A bad row costs only itself: parsing goes on
 * to the next line.
 */
namespace RailFist.Rename.Tests;

public class NameTableTests
{
    // A row, whether it is kept, and whether its mentions in comments are renamed too: the renamer finds
    // those by text alone, so a plain word or a member's name would rewrite prose and other methods' <paramref>s.
    [Theory]
    [InlineData("type\tRailFist.Game.Match.SceneManager\tRunFlow", true, true)]
    [InlineData("type\tRailFist.Game.Story.LevelStep_Wait\tWaitStep", true, true)]
    [InlineData("type\tRailFist.Game.World.Terrain2D\tTerrainPieces", true, true)]
    [InlineData("type\tRailFist.Game.Match.Jump\tGentleBob", true, false)]
    [InlineData("member\tRailFist.Game.Story.StoryBoss.weaponId\tWeaponId", true, false)]
    [InlineData("member\tRailFist.Game.Story.StoryBoss.name\tName", true, false)]
    [InlineData("type\tRailFist.Game.Match.Vagon\tWagon\tcomments", true, true)]
    [InlineData("type\tRailFist.Game.Ads.NUXTools\tComplianceNotices\tcode", true, false)]
    [InlineData("type\tRailFist.Game.Match.Vagon\tWagon\tsometimes", false, false)]
    [InlineData("member\tnum\tgap", false, false)]
    [InlineData("type\tRailFist.Game.Match.Vagon\tnot-a-name", false, false)]
    [InlineData("type\tRailFist..Vagon\tWagon", false, false)]
    [InlineData("rename\tRailFist.Game.Match.Vagon\tWagon", false, false)]
    [InlineData("type RailFist.Game.Match.Vagon Wagon", false, false)]
    public void A_row_is_read_or_reported_by_its_line_and_never_stops_the_table(string row, bool kept, bool inComments)
    {
        var reports = new List<string>();
        // The row under test is the third line, since comments and blank lines count towards line
        // numbers. The appended "# why" also shows that a trailing comment is ignored.
        var entries = NameTable.Parse(new[] { "# the names", "", row + "\t# why", "type\tA.B.Later\tAfter" }, reports.Add);

        // Holds for good and bad rows alike: the row after the tested one is still read.
        Assert.Equal("A.B.Later", entries[^1].Old);
        if (kept)
        {
            Assert.Empty(reports);
            var entry = entries[0];
            Assert.Equal(3, entry.Line);
            Assert.Equal(inComments, entry.InComments);
        }
        else
        {
            Assert.Single(entries);
            // Exactly one report is expected, and it must name the line so the user can find it.
            Assert.Contains("line 3", Assert.Single(reports));
        }
    }
}
