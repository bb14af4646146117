using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

// Scaffold: the resources work fills these in.
public partial class TalkManager
{
    public void SetCHARAData(string FileName) => throw new NotImplementedException();
    public bool CheckCharaExist(string name) => throw new NotImplementedException();
    public Sprite? GetBodySprite(string filename, string face) => throw new NotImplementedException();
    public Sprite? GetFacePattern(string filename, string face) => throw new NotImplementedException();
    public Vector3 GetFacePos(string filename) => throw new NotImplementedException();
    public Vector2 GetFaceSize(string filename) => throw new NotImplementedException();
    public Sprite? GetBGSprite(string fileName) => throw new NotImplementedException();
    public Sprite? GetStillSprite(string fileName) => throw new NotImplementedException();
    public void SetVoiceData(string name) => throw new NotImplementedException();
}
