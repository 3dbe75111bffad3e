namespace CodeBase.CommonCode;

public enum EnemyType
{
    None = 0,
    Demogorgon = 1,
    Mamilonglegs = 2,
    HagiWagi = 3,
    Imposter = 4,
    Venom = 5,
}
