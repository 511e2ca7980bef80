using Platform.Sdk.Backend;

namespace Quillmoor;

/// <summary>
/// The backend login as the requests that need it see it: held back until something needs it,
/// asked and not answered yet, or neither. A request made while it is held or asked waits for
/// the answer, then goes out (in the order the requests were made) or fails with its error;
/// a need releases a held login at once.
/// </summary>
internal sealed class LoginGate
{
    private readonly List<(Action Then, Action<BackendError>? Failed)> waiting = [];
    private Action? held;
    private bool asked;

    /// <summary>Whether an answer is still to come: the login is held back or asked.</summary>
    public bool IsPending => held is not null || asked;

    /// <summary>Keeps <paramref name="login"/> for when something needs it.</summary>
    public void Hold(Action login) => held = login;

    /// <summary>Forgets the held login: another one has taken its place.</summary>
    public void Drop() => held = null;

    /// <summary>Starts the held login, if there is one.</summary>
    public void Release()
    {
        if (held is { } login)
        {
            held = null;
            login();
        }
    }

    /// <summary>A login request went out.</summary>
    public void Asked() => asked = true;

    /// <summary>
    /// Lets <paramref name="then"/> wait for the login's answer, releasing a held login; false
    /// (and nothing kept) when no login is held or asked.
    /// </summary>
    public bool Wait(Action then, Action<BackendError>? failed)
    {
        Release();
        if (!IsPending)
        {
            return false;
        }

        waiting.Add((then, failed));
        return true;
    }

    /// <summary>The login has succeeded: what waited goes out.</summary>
    public void Succeeded()
    {
        foreach (var (then, _) in Answered())
        {
            then();
        }
    }

    /// <summary>The login has failed (a retry, if any, comes later): what waited fails with its error.</summary>
    public void Failed(BackendError error)
    {
        foreach (var (_, failed) in Answered())
        {
            failed?.Invoke(error);
        }
    }

    private (Action Then, Action<BackendError>? Failed)[] Answered()
    {
        asked = false;
        var answered = waiting.ToArray();
        waiting.Clear();
        return answered;
    }
}
