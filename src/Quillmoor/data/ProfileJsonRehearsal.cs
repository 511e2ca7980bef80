/// <summary>
/// The profile's JSON path is slow the first time through: the readers learn the record's types
/// by reflection and compile their code. Writing a record and reading it back the way a save file
/// is read, in memory and away from the game's files, takes that cost off the first frame when it
/// is done on a spare core while the window opens.
/// </summary>
public static class ProfileJsonRehearsal
{
    public static void Run()
    {
        var text = Write();
        _ = ProfileReader.Read(text, PlayerProfile.VERSION, static () => new PlayerProfile.Data());
    }

    /// <summary>Writes a record the way a save is written, in memory only; for a host whose start has read save.json already.</summary>
    public static string Write() => ProfileJson.Write(new PlayerProfile.Data { DeviceUUID = "rehearsal", PFUsername = "rehearsal" });
}
