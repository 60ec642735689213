using System.Diagnostics.CodeAnalysis;

// The game's components keep the names their design gives them, spellings included: the screen
// data, the delayed calls by name and the other components know them by these. They break the
// naming rules of .editorconfig on purpose and are listed here one by one; every other name in
// the game follows the rules, and the build fails on one that does not.

// AdsController
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ads.AdsController.appId", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ads.AdsController.bannerView", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ads.AdsController.interstitial", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Ads.AdsController.reklamiGoster", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Ads.AdsController.showAd", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Ads.AdsController.showAds", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Ads.AdsController.showBanner", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Ads.AdsController.instance", Justification = "The game's own name")]

// animationHandler
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Splitfire.Game.Ui.animationHandler", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ui.animationHandler.confetti", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Ui.animationHandler.playAnim", Justification = "The game's own name")]

// BlockController
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController._blockSprite", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController._blockTransform", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController._blockType", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController._coins", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.camOrjPos", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.camShakeCor", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.coins", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.explodeParticle", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.hasStart", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.isDie", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.isDone", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.isEnty", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.isLeft", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.isRight", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.scaleFactor", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.spawnCoinFactor", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.BlockController.waitTime", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Blocks.BlockController.camShakeAnim(Splitfire.Game.Blocks.BlockType)", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Blocks.BlockController.destroyBlock", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Blocks.BlockController.stopShake", Justification = "The game's own name")]

// BulletController
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.BulletController._position", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.BulletController.isMove", Justification = "The game's own name")]

// CameraShake
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.CameraShake.a", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.CameraShake.isShake", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.CameraShake.normalPosition", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Blocks.CameraShake.shake", Justification = "The game's own name")]

// CoinController
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.CoinController.childGo", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.CoinController.colors", Justification = "The game's own name")]

// FPSDisplay
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ui.FPSDisplay.deltaTime", Justification = "The game's own name")]

// GameController
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController._Force", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController._bullet", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController._bullet2", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController._bullet3", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController._bullet4", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController._bullet5", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController._player", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.bulletForce", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.bulletFrequency", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.bulletSpeed", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.desertCloud", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.desertSun", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.fire", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.isGameEnd", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.isGameover", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.isPlaying", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.isSecondOpen", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.isTouch", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.isVideoPanel", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.offlineFactor", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.scoreText", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.spaceEarth", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.spawnFactor", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.timer", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Core.GameController.titanicFall", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Core.GameController.destroyAllBlock", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Core.GameController.instance", Justification = "The game's own name")]

// LevelController
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.LevelController.bigCounter", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.LevelController.blockCounter", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.LevelController.blockType", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.LevelController.go", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.LevelController.largeCounter", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.LevelController.maxBlockValue", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.LevelController.minBlockValue", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Blocks.LevelController.normalCounter", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Blocks.LevelController.setLevelSpec", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Blocks.LevelController.instance", Justification = "The game's own name")]

// RewardAds
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ads.RewardAds.adStatus", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ads.RewardAds.adUnitId", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ads.RewardAds.appId", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ads.RewardAds.gameMenager", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ads.RewardAds.rewardBasedVideo", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ads.RewardAds.videoPlace", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Ads.RewardAds.showAds", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Ads.RewardAds.showVideoAds(System.Int32)", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Ads.RewardAds.rewardAds", Justification = "The game's own name")]

// SFXMenager
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ui.SFXMenager.audioSource", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ui.SFXMenager.bgSource", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ui.SFXMenager.isPlaying", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ui.SFXMenager.isPlaying2", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ui.SFXMenager.timeCor", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Ui.SFXMenager.setNorm", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Ui.SFXMenager.setNorm2", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Ui.SFXMenager.stopBGSound", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Ui.SFXMenager.instance", Justification = "The game's own name")]

// ShopController
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController._gameController", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.backList", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.buyButton", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.buyButton2", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.cannonData", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.cannonID", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.cannonList", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.cannonStatus", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.counterCannonText", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.counterSkinText", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.gameendScoreText", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.shopScoreText", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.shopScoreText2", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.skinData", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.skinID", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.skinStatus", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.useButton", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.ShopController.useButton2", Justification = "The game's own name")]

// SpawnMenager
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Blocks.SpawnMenager._childBlock1", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Blocks.SpawnMenager._childBlock2", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Blocks.SpawnMenager._childBlock3", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Blocks.SpawnMenager._childBlock4", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Blocks.SpawnMenager._childBlock5", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Blocks.SpawnMenager._childBlock6", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Blocks.SpawnMenager.instance", Justification = "The game's own name")]

// TimeMenager
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.TimeMenager.coinText", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.TimeMenager.confetti", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.TimeMenager.curDate", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.TimeMenager.gameendScoreText", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.TimeMenager.lastDate", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.TimeMenager.offlinePanel", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.TimeMenager.shopScoreText", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.TimeMenager.shopScoreText2", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Economy.TimeMenager.calculateEarnAmount", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Economy.TimeMenager.getDoubleCoin", Justification = "The game's own name")]

// UIController
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ui.UIController.isPlay", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ui.UIController.mainButtons", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ui.UIController.mainRecordText", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Ui.UIController.ratePanel", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Splitfire.Game.Ui.UIController.playAnim(Splitfire.Runtime.Animation.Animator)", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Splitfire.Game.Ui.UIController.instance", Justification = "The game's own name")]

// UpgradesController
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.UpgradesController._Score", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.UpgradesController._gameController", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.UpgradesController.gameendScoreText", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.UpgradesController.shopScoreText", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Splitfire.Game.Economy.UpgradesController.shopScoreText2", Justification = "The game's own name")]
