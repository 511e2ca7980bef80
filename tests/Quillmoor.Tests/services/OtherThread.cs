namespace Quillmoor.Tests.Services;

/// <summary>Runs an SDK callback the way an SDK might: on a thread that is not the game's.</summary>
internal static class OtherThread
{
    public static void Run(Action callback)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
        Assert.Null(failure);
    }
}
