namespace Quillmoor.Backend.Tests;

internal static class Errors
{
    /// <summary>Runs the call and returns the backend error code it failed with.</summary>
    public static async Task<BackendErrorCode> CodeOf(Func<Task> call)
    {
        var error = await Assert.ThrowsAsync<BackendException>(call);
        return error.Code;
    }
}
