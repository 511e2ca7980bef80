using System.Globalization;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor.Desktop.Showcase;

/// <summary>Fills a ring and two bars together, over and over, and shows how full they are.</summary>
internal sealed class FillMeter : Component
{
    // made once, so that a frame that moves the meter makes no garbage
    private static readonly string[] Percents = [.. Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "<size=36>%</size>")];

    private readonly List<Image> fills = [];
    private Sequence? run;
    private int shown = -1;
    private float amount;

    public Label? Percent { get; set; }

    public void Add(Image fill) => fills.Add(fill);

    protected override void Start()
    {
        run = Tweens.Sequence();
        run.Append(Tweens.To(() => amount, v => amount = v, 1f, 2.4f).SetEase(Ease.InOutQuad))
            .AppendInterval(0.7f);
        run.SetLoops(-1);
    }

    protected override void Update()
    {
        foreach (var fill in fills)
        {
            fill.FillAmount = amount;
        }

        var percent = (int)MathF.Round(amount * 100f);
        if (percent != shown && Percent is not null)
        {
            shown = percent;
            Percent.Text = Percents[percent];
        }
    }

    protected override void OnDestroy() => run?.Kill();
}
