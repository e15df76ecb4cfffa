using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>A friend's training-camp score.</summary>
public sealed class TrainCampScoreInfo
{
    public uint m_nRoleID;
    public uint m_nTotalScore;
    public uint m_nUpdateTime;

    public TrainCampScoreInfo()
    {
    }

    public TrainCampScoreInfo(ReadBuffer reader)
    {
        DoDecode(reader);
    }

    public void DoDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        m_nTotalScore = reader.GetUInt();
        m_nUpdateTime = reader.GetUInt();
    }
}
