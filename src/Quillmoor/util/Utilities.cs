using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Platform.Device;

namespace Fernhollow;

/// <summary>The shared library's small helpers: values, lists, text and digests.</summary>
public static partial class Utilities
{
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, with the fraction.</summary>
    public static double SystemTimeInMilliseconds => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>A new list of <paramref name="func"/> applied to every element, in order.</summary>
    public static List<TResult> Map<T, TResult>(List<T> list, Func<T, TResult> func)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(func);
        var result = new List<TResult>(list.Count);
        foreach (var x in list)
        {
            result.Add(func(x));
        }

        return result;
    }

    /// <summary>Removes in place every element for which <paramref name="func"/> answers true, from the last to the first.</summary>
    public static void Filter<T>(List<T> list, Func<T, bool> func)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(func);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (func(list[i]))
            {
                list.RemoveAt(i);
            }
        }
    }

    public static void SwapValue<T>(ref T a, ref T b) => (a, b) = (b, a);

    public static float EaseOut(float t)
    {
        var u = 1f - t;
        return 1f - (u * u * u);
    }

    public static float EaseIn(float t) => t * t * t;

    /// <summary>ASCII lower case; every other character is returned as it is.</summary>
    public static char CharToLower(char c) => c is >= 'A' and <= 'Z' ? (char)(c + 32) : c;

    /// <summary>The largest common divisor from min(a, b) down to 2, or 1 when there is none.</summary>
    public static int GCD(int a, int b)
    {
        for (var n = Math.Min(a, b); n >= 2; n--)
        {
            if (a % n == 0 && b % n == 0)
            {
                return n;
            }
        }

        return 1;
    }

    /// <summary>The vector turned counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var a = degrees * DegreesToRadians;
        var (sin, cos) = MathF.SinCos(a);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    /// <summary>
    /// The MD5 digest of the ASCII bytes of <paramref name="input"/> (other characters count as
    /// '?'), as 32 lowercase hexadecimal digits.
    /// </summary>
    public static string CalculateMD5Hash(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(input)));
    }

    /// <summary>
    /// Whether both lists hold the same elements as often, in any order. Matched elements are
    /// removed from both lists, so after true both are empty and after false they hold what was
    /// not matched yet.
    /// </summary>
    public static bool CompareLists<T>(List<T> list1, List<T> list2)
    {
        ArgumentNullException.ThrowIfNull(list1);
        ArgumentNullException.ThrowIfNull(list2);
        if (list1.Count != list2.Count)
        {
            return false;
        }

        for (var i = list1.Count - 1; i >= 0; i--)
        {
            var j = list2.IndexOf(list1[i]);
            if (j < 0)
            {
                return false;
            }

            list1.RemoveAt(i);
            list2.RemoveAt(j);
        }

        return list1.Count == 0;
    }

    /// <summary>Logs the elements' texts joined by ", ".</summary>
    public static void PrintList<T>(IEnumerable<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Log.Info(string.Join(", ", list));
    }

    /// <summary>
    /// Splits the text at every line feed, then every line at <paramref name="delimiter"/>.
    /// Carriage returns stay in the fields; an empty line gives one empty field.
    /// </summary>
    public static List<string[]> ParseCSVFile(string fileContents, char delimiter)
    {
        ArgumentNullException.ThrowIfNull(fileContents);
        var lines = fileContents.Split('\n');
        var rows = new List<string[]>(lines.Length);
        foreach (var line in lines)
        {
            rows.Add(line.Split(delimiter));
        }

        return rows;
    }
}
