/*
 * Checks the order in which the renderer draws sprites, and that the self-check scene runs without
 * a window. Both classes build a scene inside a HeadlessHost and look at the world it holds. The
 * first gathers that world into the renderer's sorted list and compares names; the second steps
 * the scene, clicks its button and asks the audio source.
 */
using System.Numerics;
using Serplex.Desktop;
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Desktop.Tests;

public class DrawOrderTests
{
    [Fact]
    public void LayerThenOrderThenHeightThenCreation()
    {
        // (name, layer, order, height)
        var made = new (string Name, DrawLayer Layer, int Order, float Height)[]
        {
            ("label", DrawLayer.Labels, -5, 0f),
            ("head", DrawLayer.Heads, 0, 0f),
            ("tail", DrawLayer.Bodies, 1, 0f),
            ("neck", DrawLayer.Bodies, 9, 0f),
            ("raised", DrawLayer.Bodies, 5, 0.5f),
            ("low", DrawLayer.Bodies, 5, 0f),
            ("twinA", DrawLayer.Food, 0, 0f),
            ("twinB", DrawLayer.Food, 0, 0f),
            ("floor", DrawLayer.Floor, 100, 0f),
        };
        // The objects are made in a jumbled order, so only sorting can give the expected one.
        // Within Bodies, order 1 comes first, then the two with order 5 by height, then 9. The
        // label comes last despite its order of -5, because the layer decides first.
        var scenes = new SceneList().Add("s", _ =>
        {
            foreach (var m in made)
            {
                var go = new GameObject(m.Name);
                go.Transform.Position = new Vector3(0f, m.Height, 0f);
                var r = go.AddComponent<SpriteRenderer>();
                r.DrawLayer = m.Layer;
                r.Order = m.Order;
            }
            // An inactive object and a disabled component must both be missing from the sorted
            // names.
            new GameObject("hidden").AddComponent<SpriteRenderer>().GameObject.SetActive(false);
            new GameObject("off").AddComponent<SpriteRenderer>().Enabled = false;
        });
        using var host = new HeadlessHost(scenes);
        var renderer = new Serplex.Desktop.Renderer(new Art(), new Fonts());

        renderer.Gather(host.World);

        var names = new List<string>();
        foreach (var r in renderer.Sorted) names.Add(r.GameObject.Name);
        Assert.Equal(["floor", "twinA", "twinB", "tail", "low", "raised", "neck", "head", "label"], names);
    }
}

public class SelfCheckSceneTests
{
    [Fact]
    public void RunsHeadlessWithoutErrorsAndItsButtonChimes()
    {
        using var host = new HeadlessHost(SelfCheckScene.Create());
        host.Step(120);
        // Scripts that throw are counted by the world, so a failure shows up here and not as an
        // exception from Step.
        Assert.Equal(0, host.World.ExceptionCount);

        host.Click("PlayButton");

        Assert.True(host.Find("PlayButton")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(0, host.World.ExceptionCount);
    }
}
