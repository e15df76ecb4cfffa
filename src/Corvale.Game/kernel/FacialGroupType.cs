namespace Corvale.Game.Kernel;

/// <summary>
/// The face-edit groups (between ModifyBegin and ModifyEnd) and the emotion groups (between EmotionBegin and
/// EmotionEnd) of a character's face.
/// </summary>
public enum FacialGroupType : byte
{
    ModifyBegin = 0,
    EyebrowUpDown = 1,
    EyebrowRotate = 2,
    EyeUpLeftRight = 3,
    EyeRotate = 4,
    EyeBigSmall = 5,
    NoseUpDown = 6,
    NoseBigSmall = 7,
    MouthUpDown = 8,
    MouthBigSmall = 9,
    CheekBigSmall = 10,
    ChinBigSmall = 11,
    UpEyelidRotate = 12,
    DownEyelidRotate = 13,
    Mouth2SidesUpDown = 14,
    ModifyEnd = 20,
    EmotionBegin = 21,
    KouXingA = 22,
    KouXingO = 23,
    KouXingE = 24,
    KouXingM = 25,
    BiYan = 26,
    ZhengDaYan = 27,
    BiZuoYan = 28,
    BiYouYan = 29,
    MeiMaoShangTai = 30,
    MeiTouShangTai = 31,
    MeiWeiShangTai = 32,
    YouKan = 33,
    ZuoKan = 34,
    WeiXiao = 35,
    ShengQi = 36,
    BeiShang = 37,
    ChiJing = 38,
    DaXiao = 39,
    EmotionEnd = 40,
}
