namespace Corvale.Game.Kernel;

/// <summary>The edition of the build; chooses the current package-info entry.</summary>
public enum PackageEnum
{
    Develop = 0,
    Audit = 1,
    India_20210501 = 2,
}
