namespace Quillmoor.Tests.Boards;

internal static class BoardTestExtensions
{
    public static T GetComponentInChildrenOf<T>(this Board board)
        where T : class =>
        board.Element.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} under the board");
}
