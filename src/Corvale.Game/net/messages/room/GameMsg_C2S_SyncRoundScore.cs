using System.Buffers;
using System.Globalization;
using System.Text;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>
/// One report per finished round, closed by a digest over the check code of the dance and the round's values.
/// The digest is computed when the request is packed, from the values it holds then.
/// </summary>
public sealed class GameMsg_C2S_SyncRoundScore : GameMsgBase
{
    private const int DigestHexLength = 32;

    // Encoding runs on the main thread only, so every report shares one builder.
    private static readonly StringBuilder digestText = new(1024);

    public ushort m_nRound;
    public int m_nScore;
    public bool m_bEndBurst;
    public List<RankInfo> m_vectRanks = new();

    /// <summary>The check code of the current dance; it enters the digest but is not sent.</summary>
    public string m_strMD5Code = string.Empty;

    /// <summary>The digest a decoded report carried (32 lower-case hex digits); see <see cref="HasDigestOf"/>.</summary>
    public string m_strDigest = string.Empty;

    public GameMsg_C2S_SyncRoundScore() : base(GameMsgType.MSG_C2S_SyncRoundScore)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUShort(m_nRound);
        writer.PutInt(m_nScore);
        writer.PutBool(m_bEndBurst);
        writer.PutUShort((ushort)m_vectRanks.Count);
        foreach (var rank in m_vectRanks)
        {
            rank.doEncode(writer);
        }

        Span<byte> hex = stackalloc byte[DigestHexLength];
        WriteDigest(AppendDigestText(digestText.Clear(), m_strMD5Code), hex);
        writer.PutUShort(DigestHexLength);
        writer.PutBytes(hex);
        return true;
    }

    /// <summary>The report as the server reads it; the digest is kept for <see cref="HasDigestOf"/>, not checked here.</summary>
    public override bool doDecode(ReadBuffer reader)
    {
        m_nRound = reader.GetUShort();
        m_nScore = reader.GetInt();
        m_bEndBurst = reader.GetBool();
        int rankCount = reader.GetUShort();
        for (int i = 0; i < rankCount; i++)
        {
            var rank = new RankInfo();
            rank.doDecode(reader);
            m_vectRanks.Add(rank);
        }
        m_strDigest = reader.GetPerfixString();
        return m_strDigest.Length == DigestHexLength;
    }

    /// <summary>Whether the digest received is the one the report's values give with the dance's check code.</summary>
    public bool HasDigestOf(string checkCode)
    {
        // Servers decode on several threads, so this text is not the shared builder.
        Span<byte> hex = stackalloc byte[DigestHexLength];
        WriteDigest(AppendDigestText(new StringBuilder(64), checkCode), hex);
        return m_strDigest.Length == DigestHexLength && Encoding.ASCII.GetString(hex) == m_strDigest;
    }

    /// <summary>The digested text: the check code, the round's three values, then six values of each rank.</summary>
    private StringBuilder AppendDigestText(StringBuilder text, string checkCode)
    {
        text.Append(checkCode);
        AppendNumber(text, m_nRound);
        AppendNumber(text, m_nScore);
        text.Append(m_bEndBurst ? '1' : '0');
        foreach (var rank in m_vectRanks)
        {
            AppendNumber(text, rank.m_nNodeType);
            AppendNumber(text, rank.m_nRank);
            text.Append(rank.m_bBurst ? '1' : '0');
            text.Append(rank.m_bShowTime ? '1' : '0');
            AppendNumber(text, rank.m_nNoteLevel);
            AppendNumber(text, rank.m_nSkillID);
        }
        return text;
    }

    /// <summary>Lower-case hex of the MD5 of the text's ASCII bytes (a character outside ASCII counts as "?").</summary>
    internal static void WriteDigest(StringBuilder text, Span<byte> hex)
    {
        int length = 0;
        foreach (var chunk in text.GetChunks())
        {
            length += Encoding.ASCII.GetByteCount(chunk.Span);
        }

        byte[]? rented = null;
        Span<byte> ascii = length <= 1024 ? stackalloc byte[length] : (rented = ArrayPool<byte>.Shared.Rent(length)).AsSpan(0, length);
        int written = 0;
        foreach (var chunk in text.GetChunks())
        {
            written += Encoding.ASCII.GetBytes(chunk.Span, ascii[written..]);
        }

        Span<byte> hash = stackalloc byte[16];
        System.Security.Cryptography.MD5.HashData(ascii, hash);
        if (rented is not null)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }

        const string digits = "0123456789abcdef";
        for (int i = 0; i < hash.Length; i++)
        {
            hex[2 * i] = (byte)digits[hash[i] >> 4];
            hex[2 * i + 1] = (byte)digits[hash[i] & 0xF];
        }
    }

    private static void AppendNumber(StringBuilder text, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int count, default, CultureInfo.InvariantCulture);
        text.Append(digits[..count]);
    }
}
