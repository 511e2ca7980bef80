using Fernhollow;

namespace Quillmoor.Tests.Game;

/// <summary>A popup with no view: it keeps the data of its last opening and closes itself when told.</summary>
internal sealed class StandInPopup : Popup
{
    public object[]? Data { get; private set; }

    public int Showings { get; private set; }

    public bool IsOpen => Element.ActiveSelf;

    /// <summary>Closes the popup the way its own close control would.</summary>
    public void Close() => Hide(false);

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        Showings++;
        Data = inData;
    }
}
