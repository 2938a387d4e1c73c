/*
 * Raises static events while two headless worlds exist side by side and checks which handlers ran.
 * Creating a HeadlessHost makes its world current, and both subscribing and raising act on
 * whichever world is current at that moment, so the order of construction, MakeCurrent and Dispose
 * decides every result.
 */
using HVCore;
using HVGameCore.Events;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Core;

/// <summary>The static event names each reach the handlers of the world that is current.</summary>
public class EventBusTests
{
    [Fact]
    public void Two_worlds_hear_only_their_own_raises_and_a_torn_down_world_keeps_no_handlers()
    {
        var heard = new List<string>();
        var a = new HeadlessHost();
        GameplayEvents.GameStarted += () => heard.Add("game started in a");
        CoreEvents.OnNewPlay += () => heard.Add("new play in a");
        GameCoreEvents.LevelCompleted += () => heard.Add("level completed in a");
        var b = new HeadlessHost();
        GameplayEvents.GameStarted += () => heard.Add("game started in b");

        GameplayEvents.SendGameStartedEvent();
        // World b is current and has no OnNewPlay handler, so this raise must leave no entry even
        // though a subscribed.
        CoreEvents.SendNewPlay();
        a.World.MakeCurrent();
        GameplayEvents.SendGameStartedEvent();
        GameCoreEvents.SendLevelCompletedEvent();
        // The raises below must add nothing: a's handlers are gone, and a second "game started in
        // b" would show that disposal had made b current again.
        a.Dispose();
        GameplayEvents.SendGameStartedEvent();
        GameCoreEvents.SendLevelCompletedEvent();

        Assert.Equal(["game started in b", "game started in a", "level completed in a"], heard);
    }

    [Fact]
    public void Unsubscribing_in_a_world_removes_the_handler_there_only()
    {
        int inA = 0, inB = 0;
        void CountA() => inA++;
        void CountB() => inB++;
        var a = new HeadlessHost();
        GameplayEvents.RestartedGame += CountA;
        var b = new HeadlessHost();
        GameplayEvents.RestartedGame += CountB;
        // With b current there is no CountA to remove, so a's subscription survives and inA still
        // reaches 1.
        GameplayEvents.RestartedGame -= CountA;

        GameplayEvents.SendRestartGameEvent();
        a.World.MakeCurrent();
        GameplayEvents.SendRestartGameEvent();

        Assert.Equal((1, 1), (inA, inB));
    }
}
