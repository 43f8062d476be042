using System.Numerics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Level;

namespace Palmstorm.Game.Rig;

/// <summary>The player's rig: travels between the control points, turns the camera and turns the pointer into shots.</summary>
public sealed class Player : MonoCached
{
    public GunsHolder? gunsHolder;
    public float movementSpeed;
    public bool rotateCamera = true;
    public bool cameraFollowEnemy = true;
    public Camera? camera;
    public Vector3 zeroCamLocalRotation;
    public ControlPoint[] controlPoints = [];
    public float attackDelay = 0.1f;
    public float lookAtEnemyPeriod = 0.5f;

    public Camera? Camera => camera;

    public IReadOnlyList<ControlPoint> ControlPoints => controlPoints;
}
