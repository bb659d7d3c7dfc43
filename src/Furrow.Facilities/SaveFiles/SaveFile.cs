using Furrow.Engine;

namespace Furrow.SaveFiles;

/// <summary>
/// The game's save files: keyed files of typed values (int, float, bool, string, enum, list of int) read with a
/// default, raw text files written and read whole, and PNG images. Everything lives in the data folder under
/// plain file names; writes are collected and written at the end of the frame, and at quit.
/// </summary>
public static class SaveFile
{
    public const string DefaultFileName = "SaveFile.es3";

    private static SaveFileStore Store => SaveFileStore.Current;

    /// <summary>A keyed file to read and write several values of (the same calls with the file name filled in).</summary>
    public static SaveFileHandle Open(string file = DefaultFileName) => new(file);

    public static void Save<T>(string key, T value, string file = DefaultFileName)
    {
        if (key is null) { Debug.LogError("SaveFile: a null key was refused."); return; }
        if (!TryPack(value, out var stored))
        {
            Debug.LogError($"SaveFile: a {typeof(T).Name} cannot be saved ('{DataFolder.Printable(key)}' in '{DataFolder.Printable(file)}').");
            return;
        }
        Store.Keyed(file)?.Set(key, stored);
    }

    /// <summary>The value under the key, or <paramref name="defaultValue"/> when the file or key is absent or holds another type.</summary>
    public static T Load<T>(string key, T defaultValue, string file = DefaultFileName)
    {
        if (key is null) return defaultValue;
        if (!TryKindOf(typeof(T), out var kind))
        {
            Debug.LogError($"SaveFile: a {typeof(T).Name} cannot be loaded ('{DataFolder.Printable(key)}').");
            return defaultValue;
        }
        var keyed = Store.Keyed(file);
        if (keyed is null || !keyed.TryGet(key, kind, out var v)) return defaultValue;
        var value = Unpack<T>(v);
        if (value is Enum e && !IsKnown(e))
        {
            // A number no member has (a damaged file, a newer build's kind) would flow into every switch on it.
            Debug.LogWarning($"SaveFile: '{DataFolder.Printable(key)}' in '{DataFolder.Printable(file)}' holds {v.Integer}, " +
                             $"not a {typeof(T).Name}; the default is used.");
            return defaultValue;
        }
        return value;
    }

    /// <summary>
    /// An amount (a load, a share, a clock): a stored NaN, infinity or negative number is damage and reads as
    /// <paramref name="defaultValue"/>, with one warning.
    /// </summary>
    public static float LoadAmount(string key, float defaultValue, string file = DefaultFileName)
    {
        float v = Load(key, defaultValue, file);
        if (float.IsFinite(v) && v >= 0f) return v;
        Debug.LogWarning($"SaveFile: '{DataFolder.Printable(key)}' in '{DataFolder.Printable(file)}' holds " +
                         $"{v.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not an amount; the default is used.");
        return defaultValue;
    }

    public static bool KeyExists(string key, string file = DefaultFileName)
        => key is not null && Store.Keyed(file)?.HasKey(key) == true;

    public static void DeleteKey(string key, string file = DefaultFileName)
    {
        if (key is not null) Store.Keyed(file)?.Remove(key);
    }

    public static bool FileExists(string file = DefaultFileName) => Store.Exists(file);

    /// <summary>Removes the file (and its backup) at the next flush; a later save in the same frame starts it afresh.</summary>
    public static void DeleteFile(string file = DefaultFileName) => Store.Delete(file);

    /// <summary>Writes <paramref name="text"/> as the whole content of the file.</summary>
    public static void SaveRaw(string text, string file)
        => Store.Raw(file, SaveFileStore.MaxRawBytes)?.Set(System.Text.Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>The whole content of a raw file, or <paramref name="defaultValue"/> when there is none.</summary>
    public static string LoadRawString(string file, string defaultValue = "")
    {
        var bytes = Store.Raw(file, SaveFileStore.MaxRawBytes)?.Content;
        return bytes is null ? defaultValue : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Saves the texture as a PNG file (see <see cref="SaveFileImages"/>).</summary>
    public static void SaveImage(Texture2D texture, string file) => SaveFileImages.SaveImage(texture, file);

    /// <summary>The PNG file as a new texture, or null; an image not of the expected size is refused before decoding.</summary>
    public static Texture2D? LoadImage(string file, int expectedWidth = 0, int expectedHeight = 0, TextureFormat format = TextureFormat.RGBA32)
        => SaveFileImages.LoadImage(file, expectedWidth, expectedHeight, format);

    /// <summary>Loads the PNG file into an existing texture, keeping its format. False when absent or refused.</summary>
    public static bool LoadImageInto(Texture2D texture, string file, int expectedWidth = 0, int expectedHeight = 0)
        => SaveFileImages.LoadImageInto(texture, file, expectedWidth, expectedHeight);

    /// <summary>Writes everything pending now instead of at the end of the frame.</summary>
    public static void StoreCachedFiles() => Store.Flush();

    // Typed values --------------------------------------------------------------------------------

    /// <summary>A named member, or for a flags enum any mix of named bits.</summary>
    private static bool IsKnown(Enum e)
    {
        var t = e.GetType();
        if (Enum.IsDefined(t, e)) return true;
        if (!t.IsDefined(typeof(FlagsAttribute), false)) return false;
        ulong all = 0;
        foreach (var m in Enum.GetValues(t)) all |= Convert.ToUInt64(m, System.Globalization.CultureInfo.InvariantCulture);
        return (Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture) & ~all) == 0;
    }

    private static bool TryKindOf(Type t, out StoredKind kind)
    {
        if (t == typeof(int)) kind = StoredKind.Int;
        else if (t == typeof(float)) kind = StoredKind.Float;
        else if (t == typeof(bool)) kind = StoredKind.Bool;
        else if (t == typeof(string)) kind = StoredKind.String;
        else if (t.IsEnum) kind = StoredKind.Enum;
        else if (t == typeof(List<int>) || t == typeof(int[])) kind = StoredKind.IntList;
        else { kind = default; return false; }
        return true;
    }

    private static bool TryPack<T>(T value, out StoredValue stored)
    {
        switch (value)
        {
            case int i: stored = StoredValue.OfInt(i); return true;
            case float f: stored = StoredValue.OfFloat(f); return true;
            case bool b: stored = StoredValue.OfBool(b); return true;
            case string s: stored = StoredValue.OfString(s); return true;
            case Enum e: stored = StoredValue.OfEnum(EnumBits(e)); return true;
            case List<int> l: stored = StoredValue.OfInts(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(l)); return true;
            case int[] a: stored = StoredValue.OfInts(a); return true;
            case null when typeof(T) == typeof(string): stored = StoredValue.OfString(""); return true;
            default: stored = default; return false;
        }
    }

    /// <summary>The enum's value as 64 bits; a ulong-based value past long's range keeps its bits.</summary>
    private static long EnumBits(Enum e)
        => Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture))
            : Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture);

    private static T Unpack<T>(in StoredValue v)
    {
        object boxed;
        if (typeof(T) == typeof(int)) boxed = v.Int;
        else if (typeof(T) == typeof(float)) boxed = v.Float;
        else if (typeof(T) == typeof(bool)) boxed = v.Bool;
        else if (typeof(T) == typeof(string)) boxed = v.String;
        else if (typeof(T).IsEnum) boxed = Enum.ToObject(typeof(T), v.Integer);
        else if (typeof(T) == typeof(List<int>)) boxed = new List<int>(v.Ints.ToArray());
        else boxed = v.Ints.ToArray();
        return (T)boxed;
    }
}

/// <summary>An opened keyed file: the <see cref="SaveFile"/> calls bound to one file name.</summary>
public readonly struct SaveFileHandle
{
    public SaveFileHandle(string file) => FileName = file;

    public string FileName { get; }

    public T Load<T>(string key, T defaultValue) => SaveFile.Load(key, defaultValue, FileName);
    public void Save<T>(string key, T value) => SaveFile.Save(key, value, FileName);
    public bool KeyExists(string key) => SaveFile.KeyExists(key, FileName);
    public void DeleteKey(string key) => SaveFile.DeleteKey(key, FileName);
}
