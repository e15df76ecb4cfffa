namespace Corvale.Game;

/// <summary>The build edition; each has its own entry in the package configuration.</summary>
public enum PackageEnum
{
    Develop = 0,
    Audit = 1,
    India_20210501 = 2,
}
