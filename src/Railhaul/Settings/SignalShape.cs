using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Settings;

/// <summary>
/// White bars through a signal's lamps, shown while the colour-blind signals option is on: lying flat on the stop
/// light, upright on the go light, so the two read apart without their colours.
/// </summary>
public sealed class SignalShape : Component
{
    /// <summary>The bars, children of their lamps, so each shows only while its lamp is lit.</summary>
    public readonly List<GameObject> Marks = new();

    /// <summary>Adds the bars to a signal's lamps; the component sits on the post, which stays active while the lamps switch.</summary>
    /// <summary>A caution lamp, where there is one, gets a small square between the two.</summary>
    public static SignalShape Add(Game game, GameObject post, GameObject stopLamp, GameObject goLamp, GameObject? cautionLamp = null)
    {
        var shape = post.AddComponent<SignalShape>();
        shape.Marks.Add(Bar(game, stopLamp, "StopShape", "signal/stop-bar", new Vector3(1.0f, 0.2f, 1.1f)));
        shape.Marks.Add(Bar(game, goLamp, "GoShape", "signal/go-bar", new Vector3(0.2f, 1.0f, 1.1f)));
        if (cautionLamp is not null)
        {
            shape.Marks.Add(Bar(game, cautionLamp, "CautionShape", "signal/caution-square", new Vector3(0.5f, 0.5f, 1.1f)));
        }

        shape.Show();
        return shape;
    }

    protected override void Awake()
    {
        if (Game.Registry.Get<OptionsManager>() is { } options)
        {
            options.Changed += Show;
        }
    }

    protected override void OnDestroy()
    {
        if (Game.Registry.Get<OptionsManager>() is { } options)
        {
            options.Changed -= Show;
        }
    }

    // Deeper than the lamp is wide, so the bar shows from either side of the post.
    private static GameObject Bar(Game game, GameObject lamp, string name, string mesh, Vector3 size)
    {
        var mark = game.CreateObject(name, lamp.Transform);
        var renderer = mark.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshCache.Shared.GetOrAdd(mesh, () => new MeshBuilder(mesh).Box(Vector3.Zero, size, Color.White).Build());
        renderer.Material = new Material(mesh, Color.White) { Lit = false };
        return mark;
    }

    private void Show()
    {
        var on = Game.Registry.Get<OptionsManager>()?.Options.ColourBlindSignals ?? false;
        foreach (var mark in Marks)
        {
            mark.SetActive(on);
        }
    }
}
