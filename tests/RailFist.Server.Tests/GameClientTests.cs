/*
 * Runs the game scene without a display against a started server and follows one new player from
 * the first upload, through the name dialog, to the row on the board. The test steps the game by
 * hand and waits for replies between steps. OnlineSettings is shared static state, so it is reset
 * before use and again in the finally block.
 */
using RailFist.Engine.Hosting;
using RailFist.Engine.Storage;
using RailFist.Game;
using RailFist.Game.Menus;
using RailFist.Game.Online;
using RailFist.Game.Save;

namespace RailFist.Server.Tests;

/// <summary>The game's own client against the real server over loopback HTTP: the whole way a player's name and records go.</summary>
[Collection("game scene")]
public class GameClientTests
{
    [Fact]
    public async Task The_game_registers_a_name_and_finds_its_own_row_on_the_real_server()
    {
        await using var s = await TestServer.Start("sqlite");
        // Scores run from 1000 to 3900 in steps of 100. The player's 2050 falls between 2000 and
        // 2100, with 19 players above it.
        for (int i = 0; i < 30; i++)
        {
            await s.Get($"/postUpdatedData.php?playerId=other{i}&score={1000 + i * 100}&coinCombo=0&belt=1");
            // Names take letters only, so the index is written as two letters: 0 gives Otheraa and
            // 26 gives Otherab.
            await s.Get($"/getLeaderboardData.php?isPlayer=true&playerId=other{i}&rankingType=score&name=Other{(char)('a' + i % 26)}{(char)('a' + i / 26)}");
        }
        OnlineSettings.Reset();
        OnlineSettings.UseServer(s.BaseAddress);
        OnlineSettings.DeviceId = "gamedevice01";
        try
        {
            var prefs = new MemoryPrefs();
            prefs.SetInt(SaveKeys.FirstStart, 0);
            prefs.SetInt(SaveKeys.TutorialIndex, 5);
            var stats = new int[13];
            // Slot 0 is the score, uploaded below as the first of the three records.
            stats[0] = 2050;
            new TypedPrefs(prefs).SetIntArray(SaveKeys.StatValues, stats);
            using var host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = prefs });
            host.Scene.CatchComponentErrors = false;
            host.Step(120);
            var menu = host.Game.Menu!;
            menu.Open();
            host.Step(3);
            menu.ChangePanel(3);
            var board = host.Game.Leaderboard!;
            // Replies arrive in real time, so each turn steps the game and then sleeps; the
            // condition is tested once more at the end.
            bool Settle(Func<bool> done)
            {
                for (int i = 0; i < 1000 && !done(); i++) { host.Step(); Thread.Sleep(2); }
                return done();
            }
            Assert.True(Settle(() => board.nameContainer!.ActiveSelf), "the name dialog");
            Assert.Equal(new[] { 2050, 0, 0 }, new TypedPrefs(prefs).GetIntArray(LeaderboardsManager.UploadedKey(s.BaseAddress)));
            Assert.NotNull(OnlineSettings.ServerKeys.Get(s.BaseAddress));

            board.nameInputText!.Value = "Gamer";
            board.RegisterName();
            Assert.True(Settle(() => board.rankContainers.Count > 0), "the first page");
            Assert.Equal("Gamer", await s.Store.GetNameAsync("gamedevice01"));
            var own = Assert.Single(board.rankContainers, r => r.playerData!.id == "gamedevice01");
            Assert.Same(own, board.currentMidRankContainer);
            // The 19 higher scores put the player at rank 20, and the 30 others plus this one make
            // 31 rows.
            Assert.Equal(20, own.playerData!.ranking);
            Assert.Equal(31, board.rankContainers.Count);
        }
        finally { OnlineSettings.Reset(); }
    }
}
