/*
 * Measures what the interface costs per frame, on a menu scene of labels, a scrolling level list,
 * a dialog and 100 coin images. Setup builds that scene once, starts the tweens and leaves the
 * host for the benchmarks to share. The benchmarks then refill one reused command list: one after
 * a full frame, one with no frame run, one after changing a single label.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Talvero.Engine;

namespace Talvero.Bench;

/// <summary>Interface cost per frame: a level list, a panel and a HUD, with tweens running.</summary>
[MemoryDiagnoser]
public class UiBench
{
    HeadlessHost _host = null!;
    readonly List<UiDrawCommand> _list = new(1024);
    Text _loading = null!;
    int _frame;

    public static HeadlessHost MenuScene()
    {
        var host = new HeadlessHost(w => w.Scenes.Register("Menu", 0, world =>
        {
            var canvas = UiFactory.Canvas(world);
            UiFactory.Label(canvas, "coinstxt", "12500", Anchor.TopLeft, new Vector2(40f, -40f), new Vector2(300f, 90f),
                UiStyle.HudNumberSize, TextAlignment.Left, bold: true);
            // The content is 40 rows of 90 units, 3600 in all; the row offsets below use the same
            // 90 and must change with it.
            var list = UiFactory.ScrollList(canvas, "Levels", Anchor.Center, Vector2.Zero, new Vector2(1400f, 700f), 40 * 90f);
            for (int i = 0; i < 40; i++)
            {
                var b = UiFactory.Button(list.Content!.Object, "Level" + (i + 1), "LEVEL " + (i + 1), Anchor.Top,
                    new Vector2(0f, -i * 90f - 10f), new Vector2(1200f, 80f), icon: i > 10 ? UiIcon.Lock : UiIcon.Play);
                // Matches the icon choice above: Level1 to Level11 can be pressed, Level12 to
                // Level40 show a lock.
                b.Interactable = i <= 10;
            }
            UiFactory.Dialog(canvas, "CompletePanel", "Level Complete", "Next", "Home", "Restart");
            UiFactory.Label(canvas, "loadingText", "<size=50>0%</size>", Anchor.Bottom, new Vector2(0f, 40f), new Vector2(400f, 80f));
            for (int i = 0; i < 100; i++)
            {
                var img = UiFactory.Image(canvas, "Coin" + i, Anchor.Center, new Vector2(i, 0f), new Vector2(60f, 60f), UiStyle.Gold, 30f);
                img.Icon = UiIcon.Coin;
            }
        }));
        host.LoadScene("Menu");
        host.RunFrames(2);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = MenuScene();
        // Found by the name MenuScene gives it, as are the coins below; renaming one there breaks
        // this setup.
        _loading = _host.World.Find("loadingText")!.GetComponent<Text>()!;
        var tweens = _host.World.Tweens;
        for (int i = 0; i < 100; i++)
        {
            var o = _host.World.Find("Coin" + i)!;
            // The huge duration keeps the tweens from ending while the benchmark measures; three
            // on each of 100 images make 300.
            tweens.MoveAnchored(o.GetComponent<UiRect>()!, new Vector2(888f, 172f), 1e6f).SetEase(Ease.InBack);
            tweens.Scale(o.Transform, 0.5f, 1e6f).SetEase(Ease.OutBack);
            tweens.Rotate(o.Transform, new Vector3(0f, 0f, 90f), 1e6f).SetEase(Ease.Flash);
        }
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One headless frame with 300 tweens moving 100 images, then the draw list.</summary>
    [Benchmark]
    public int FrameAndDrawList()
    {
        _host.Frame();
        // Clear keeps the list's capacity, so once it has grown, refilling it adds no allocation
        // of its own.
        _list.Clear();
        _host.World.Ui.BuildDrawList(_list);
        return _list.Count;
    }

    /// <summary>The draw list with nothing changed since the last one.</summary>
    [Benchmark]
    public int DrawListOnly()
    {
        _list.Clear();
        _host.World.Ui.BuildDrawList(_list);
        return _list.Count;
    }

    /// <summary>A loading label whose text changes every frame, as the loading panels do.</summary>
    [Benchmark]
    public int ChangingLabel()
    {
        // Steps through 1 to 100, then wraps to 0, so the text differs from the previous call's.
        _frame = (_frame + 1) % 101;
        _loading.Content = Percent[_frame];
        _list.Clear();
        _host.World.Ui.BuildDrawList(_list);
        return _list.Count;
    }

    /// <summary>
    /// Made up front so that formatting the strings is not counted in the label's cost.
    /// </summary>
    static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => $"<size=50>{i}%</size>").ToArray();
}
