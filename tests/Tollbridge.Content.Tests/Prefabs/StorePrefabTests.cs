/*
 * Spawns a store at a given price and checks that its pay pad and its sign board show the same
 * text, with zero shown as "FREE". Each label is reached by walking down the object tree by name
 * after one tick.
 */
using System;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Xunit;

namespace Tollbridge.Content.Tests.Prefabs;

public sealed class StorePrefabTests : IDisposable
{
    private readonly World _world = new(3);

    public StorePrefabTests()
    {
        _world.Scenes.Add("Empty", _ => { });
        _world.Scenes.LoadSceneImmediate(0);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0, "FREE")]
    [InlineData(350, "350")]
    public void The_pad_and_the_board_of_a_store_agree_on_its_price(int price, string text)
    {
        var data = PlayerTuning.CreatePlayerData();
        data.Init(0, 1000, 0, 0, 5, PlayerTuning.BaseHealth);
        var store = _world.Spawn(StorePrefab.Build(new EconomyAssets(), data, price, moneyBoost: 500, resourcePlaceBoost: 0, companionBoost: 0, timeBetweenPacks: 1f));
        _world.Tick(1f / 60f);

        // Both labels are called "Price", so the full path is spelled out to tell the pad's from
        // the board's.
        var pad = Child(Child(Child(store.Transform, PayZonePrefab.ObjectName + " STORE"), PayZonePrefab.LabelName), "Price");
        var board = Child(Child(Child(Child(store.Transform, WorldLabelPrefabs.StoreSignName), "Canvas"), "Back"), "Price");
        Assert.Equal(text, pad.Owner.GetComponent<TextLabel>()!.Text);
        Assert.Equal(text, board.Owner.GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// Searches one level only and throws with both names, so a renamed object shows exactly which
    /// step of the path broke.
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Owner.Name == name)
            {
                return child;
            }
        }

        throw new InvalidOperationException(name + " not found under " + parent.Owner.Name);
    }
}
