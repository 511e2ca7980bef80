using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.Backend;

/// <summary>
/// Puts a player in a test group by a hash of the experiment's name and the player's id, so the
/// group is the same on every start and on every server instance, and never moves while the
/// experiment and its weights stay.
/// </summary>
public static class TestGroups
{
    /// <summary>The player's group: the hash picks a point of the groups' weights laid end to end.</summary>
    public static TestGroup Pick(string experiment, string playerId, IReadOnlyList<TestGroup> groups)
    {
        ArgumentOutOfRangeException.ThrowIfZero(groups.Count);
        var total = groups.Sum(g => (long)g.Weight);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(experiment + "\n" + playerId));
        var point = (long)(BinaryPrimitives.ReadUInt64BigEndian(hash) % (ulong)total);
        foreach (var group in groups)
        {
            point -= group.Weight;
            if (point < 0)
            {
                return group;
            }
        }

        return groups[^1];
    }
}
