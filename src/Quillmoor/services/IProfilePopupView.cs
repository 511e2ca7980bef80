namespace Quillmoor;

/// <summary>The profile popup as the backend client sees it: refreshed after a restored high score.</summary>
public interface IProfilePopupView
{
    void UpdateData();
}
