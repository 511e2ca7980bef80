/// <summary>
/// The save file's writer is slow the first time through: it learns the record's types by
/// reflection and compiles its code. Writing a record once, in memory and away from the game's
/// files, on a spare core after the first frame, takes that cost off the frame that starts the
/// game, which writes save.json.
/// </summary>
public static class ProfileJsonRehearsal
{
    /// <summary>Writes a record the way a save is written, in memory only.</summary>
    public static string Write() => ProfileJson.Write(new PlayerProfile.Data { DeviceUUID = "rehearsal", PFUsername = "rehearsal" });
}
