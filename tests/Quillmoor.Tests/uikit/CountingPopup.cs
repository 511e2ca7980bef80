using Fernhollow;

namespace Quillmoor.Tests.UIKit;

/// <summary>A popup that counts its hooks and keeps the data it was opened with.</summary>
internal sealed class CountingPopup : Popup
{
    public int Enables { get; private set; }
    public int Disables { get; private set; }
    public int Showings { get; private set; }
    public object[]? LastData { get; private set; }

    protected override void OnEnable() => Enables++;

    protected override void OnDisable() => Disables++;

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        Showings++;
        LastData = inData;
    }
}
