using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

/// <summary>The level bootstrap's online start guard on a level of one empty zone (no match host to spawn anyone).</summary>
public sealed class OnlineStartGuardTests : GameTest
{
    const string Scene = "guard-level";
    readonly OnlineMatch match = new();

    public OnlineStartGuardTests()
    {
        SceneRegistry.Register(Scene, () =>
        {
            var zone = new SceneObject("Zone_0");
            var root = new SceneObject("LevelManager");
            new SceneObject(LevelManager.LoadingOverlayName, root.Transform);
            root.AddComponent<LevelManager>(m => m.zones = [zone]);
        });
        PrefsStore.SetInt("locationNum", 0);
        match.Run.LoadScene(Scene);
    }

    protected override void Cleanup() => match.Dispose();

    static bool Overlay => SceneObject.FindObjectOfType<LevelManager>()!.Transform.Find(LevelManager.LoadingOverlayName)!.GameObject.ActiveSelf;

    [Fact]
    public void Each_stage_of_an_online_start_has_its_own_20_seconds()
    {
        // Not in a room yet (a random join loads the level at once): the zone stored by the launcher is live.
        Assert.True(SceneObject.FindObjectOfType<LevelManager>()!.LiveZone!.ActiveSelf);
        match.Run.RealSeconds(19);
        // The room arrives with the message dispatch held, as when a level is still loading.
        match.Engine.JoinedRoom += () => match.Engine.IsMessageQueueRunning = false;
        match.Engine.CreateRoom(OnlineMatch.Room, OnlineMatch.Options);
        match.Until(() => match.Engine.InRoom, "the room");
        match.Run.RealSeconds(19);
        match.Engine.IsMessageQueueRunning = true;
        match.Run.RealSeconds(19);
        Assert.Equal(Scene, SceneManager.ActiveScene.Name);
        Assert.True(Overlay);

        LevelManager.playerSpawnedReport();
        match.Run.Frames(2);
        Assert.False(Overlay);
        match.Run.RealSeconds(25);
        Assert.Equal(Scene, SceneManager.ActiveScene.Name);
        Assert.True(match.Engine.InRoom);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_stage_that_takes_over_20_seconds_disconnects_and_returns_to_the_menu(int stallingStage)
    {
        if (stallingStage > 1)
        {
            if (stallingStage == 2) match.Engine.JoinedRoom += () => match.Engine.IsMessageQueueRunning = false;
            match.Engine.CreateRoom(OnlineMatch.Room, OnlineMatch.Options);
            match.Until(() => match.Engine.InRoom, "the room");
        }
        match.Run.RealSeconds(19.5);
        Assert.Equal(Scene, SceneManager.ActiveScene.Name);

        match.Run.RealSeconds(1);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        Assert.False(match.Engine.IsConnected);
        Assert.Equal(0, PrefsStore.GetInt("LastMSGCode"));
    }
}
