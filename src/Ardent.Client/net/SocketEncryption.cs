using System.Security.Cryptography;

namespace Ardent.Client.Net;

/// <summary>Two payload ciphers offered to the scripts; the connection itself enciphers nothing.</summary>
public static class SocketEncryption
{
    /// <summary>XORs every byte with code <paramref name="keyIndex"/> (0 to 254) in place; the same call deciphers.</summary>
    public static byte[] DecryptXor(byte[] bytes, int keyIndex)
    {
        // The code table is shared with the game server through the connection settings.
        byte code = NetSettings.Current.Codes[keyIndex];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] ^= code;
        return bytes;
    }

    /// <summary>AES in CFB mode with 128-bit feedback and PKCS#7 padding; the caller supplies key and IV every time.</summary>
    public static byte[] Encrypt(byte[] bytes, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCfb(bytes, iv, PaddingMode.PKCS7, 128);
    }
}
